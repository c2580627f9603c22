namespace Pitlane.Desktop.Rendering;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// Draws mesh parts one after another with the same uniforms raylib's own mesh draw sends, but
/// leaves the shader, texture and view bound between draws. Raylib unbinds all three after every
/// mesh, and software GL then checks its whole drawing state again at the next draw; a race frame
/// has dozens of draws in a row that share them.
/// </summary>
public sealed unsafe class MeshDraw
{
    private uint _shader, _texture;
    private bool _drawing;
    private Matrix4x4 _view, _projection, _transform;
    private Vector4 _colour;

    /// <summary>Starts a run of draws inside the 3D view: takes the view and projection as they are now.</summary>
    public void Begin()
    {
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _transform = Rlgl.GetMatrixTransform();
        _shader = _texture = 0;
        _drawing = true;
    }

    /// <summary>Draws one part with <paramref name="shader"/>, the texture and colour of <paramref name="material"/>'s first map, placed by <paramref name="model"/> (raylib's layout).</summary>
    public void Draw(Raylib_cs.Mesh part, Shader shader, in Raylib_cs.Material material, in Matrix4x4 model)
    {
        if (part.VaoId == 0)
        {
            // Not on the card as a vertex array: raylib's own draw binds its buffers (and unbinds everything after).
            Raylib.DrawMesh(part, material, model);
            _shader = _texture = 0;
            return;
        }
        var locs = shader.Locs;
        var map = material.Maps[(int)MaterialMapIndex.Albedo];
        if (shader.Id != _shader)
        {
            _shader = shader.Id;
            Rlgl.EnableShader(shader.Id);
            int slot = 0;
            if (locs[(int)ShaderLocationIndex.MapAlbedo] != -1) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
            _colour = new Vector4(-1f);
        }
        var colour = new Vector4(map.Color.R / 255f, map.Color.G / 255f, map.Color.B / 255f, map.Color.A / 255f);
        if (colour != _colour && locs[(int)ShaderLocationIndex.ColorDiffuse] != -1)
        {
            _colour = colour;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], _view);
        if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], _projection);
        var matModel = Raymath.MatrixMultiply(model, _transform);
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], matModel);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(matModel)));
        if (map.Texture.Id != _texture)
        {
            _texture = map.Texture.Id;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(map.Texture.Id);
        }
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(matModel, _view), _projection);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.EnableVertexArray(part.VaoId);
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
    }

    /// <summary>Ends the run: unbinds what the draws left bound, as raylib's drawing expects.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        if (_texture != 0) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _shader = _texture = 0;
    }
}
