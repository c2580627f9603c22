namespace Pitlane.Desktop.Rendering;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>
/// A lopsided test picture for the window (`--test-pattern`): red box right, blue box ahead, tall
/// green box left, a yellow panel facing the camera and a magenta one facing away (culled), a
/// rolling checkered ground big enough to be drawn in parts, a few hundred small boxes (every
/// other one scenery detail), sparks, and an interface with every widget kind. Anything mirrored
/// or culled wrongly is plain to see. The red box comes to its place only a few frames in, and a
/// red block that hides the blue box at first goes away then, so a picture that kept what stood
/// still at the first frame shows too.
/// </summary>
public static class TestPatternScene
{
    /// <summary>Registered under this index only for a test-pattern run; the game's scenes are 0 to 2.</summary>
    public const int BuildIndex = 99;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 4, -10);
        cam.transform.LookAt(new Vector3(0, 1, 2));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(30f * MathF.PI / 180f, 50f * MathF.PI / 180f, 0f);

        var cube = Box();
        var checker = new Texture2D(64, 64) { name = "checker", smooth = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                checker.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color(0.45f, 0.6f, 0.35f) : new Color(0.38f, 0.52f, 0.3f));
        // A dark corner marks where texture coordinate (0, 0) is.
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) checker.SetPixel(x, y, new Color(0.1f, 0.1f, 0.1f));
        checker.Apply();

        Place("Ground", Grid(256, 240f), new Vector3(0, 0, 20), Vector3.One, new Material(Color.white) { mainTexture = checker, mainTextureScale = new Vector2(16, 16) });
        var red = new Material(new Color(0.85f, 0.15f, 0.1f)) { smoothness = 0.7f };
        var right = Place("Right (red)", cube, new Vector3(-7, 1, 12), new Vector3(2, 2, 2), red);
        Place("Far (red)", cube, new Vector3(9, 1, 16), new Vector3(2, 2, 2), red);
        var blocker = Place("Blocker (red)", cube, new Vector3(0, 1.2f, 4.2f), new Vector3(1.6f, 1.6f, 0.4f), red);
        var shuffle = right.gameObject.AddComponent<TestPatternShuffle>();
        shuffle.target = new Vector3(4, 1, 0);
        shuffle.hide = blocker.gameObject;
        Place("Ahead (blue)", cube, new Vector3(0, 1, 6), new Vector3(2, 2, 2), new Material(new Color(0.15f, 0.3f, 0.9f)));
        Place("Left (green)", cube, new Vector3(-4, 2, 0), new Vector3(1, 4, 1), new Material(new Color(0.2f, 0.75f, 0.25f)));
        Place("Glass", cube, new Vector3(1.5f, 0.75f, 2), new Vector3(1.5f, 1.5f, 0.2f), new Material(new Color(0.6f, 0.9f, 1f, 0.4f)) { transparent = true });
        Place("Lamp", cube, new Vector3(-1.5f, 0.4f, 2), new Vector3(0.5f, 0.8f, 0.5f), new Material(new Color(0.2f, 0.2f, 0.2f)) { emission = new Color(1f, 0.8f, 0.2f) });

        var panel = Panel();
        Place("Facing (yellow)", panel, new Vector3(-3.5f, 3.2f, -5f), new Vector3(1f, 1f, 1f), new Material(new Color(1f, 0.9f, 0.1f)) { unlit = true });
        var away = Place("Away (magenta)", panel, new Vector3(3.5f, 3.2f, -5f), new Vector3(1f, 1f, 1f), new Material(new Color(1f, 0f, 1f)) { unlit = true });
        away.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var grey = new Material(new Color(0.7f, 0.7f, 0.72f));
        for (int i = 0; i < 320; i++)
        {
            float a = i * 0.31f, r = 12f + (i % 40) * 1.1f;
            var box = Place("Post " + i, cube, new Vector3(MathF.Cos(a) * r, 0.5f, 20f + MathF.Sin(a) * r), new Vector3(0.5f, 1f, 0.5f), grey);
            box.isDetail = (i & 1) == 0;
        }

        var sparks = new GameObject("Sparks", null, false);
        sparks.transform.position = new Vector3(-1.5f, 1f, 2f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnAwake = true;
        ps.emission.rateOverTime = 60f;
        ps.startSize = 0.12f;
        sparks.SetActive(true);

        BuildInterface();
    }

    private static MeshRenderer Place(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    private static void BuildInterface()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var title = new GameObject("Title", canvas.transform).AddComponent<Text>();
        title.rect = new Rect(20, 10, 600, 60);
        title.text = "LEFT TOP 123";
        title.fontSize = 48;
        title.alignment = TextAnchor.UpperLeft;

        // Letters beyond ASCII: Latin-1, Latin Extended-A, and one no font here has (a box shows).
        var letters = new GameObject("Letters", canvas.transform).AddComponent<Text>();
        letters.rect = new Rect(20, 70, 860, 40);
        letters.text = "Łódź Ærøskøbing Čeština Ğüç ŒŸ ñ ß 中";
        letters.fontSize = 28;
        letters.alignment = TextAnchor.UpperLeft;

        var panel = new GameObject("Panel", canvas.transform).AddComponent<Image>();
        panel.rect = new Rect(900, 420, 360, 280);
        panel.color = new Color(0f, 0f, 0f, 0.55f);
        panel.shape = ImageShape.RoundedRectangle;

        var buttonGo = new GameObject("Play", panel.transform);
        var bImage = buttonGo.AddComponent<Image>();
        bImage.rect = new Rect(20, 20, 320, 60);
        bImage.color = new Color(0.95f, 0.55f, 0.1f);
        bImage.shape = ImageShape.RoundedRectangle;
        var button = buttonGo.AddComponent<Button>();
        button.rect = bImage.rect;
        var label = new GameObject("Label", buttonGo.transform).AddComponent<Text>();
        label.rect = new Rect(0, 0, 320, 60);
        label.text = "PLAY";
        label.fontSize = 32;

        var off = new GameObject("Locked", panel.transform);
        var oImage = off.AddComponent<Image>();
        oImage.rect = new Rect(20, 100, 320, 50);
        oImage.color = new Color(0.3f, 0.6f, 0.95f);
        var locked = off.AddComponent<Button>();
        locked.rect = oImage.rect;
        locked.interactable = false;
        var lockedLabel = new GameObject("Label", off.transform).AddComponent<Text>();
        lockedLabel.rect = new Rect(0, 0, 320, 50);
        lockedLabel.text = "Locked level, a long label that wraps";
        lockedLabel.fontSize = 20;

        var slider = new GameObject("Volume", panel.transform).AddComponent<Slider>();
        slider.rect = new Rect(30, 175, 300, 14);
        slider.interactable = true;
        slider.value = 0.6f;

        for (int i = 0; i < 3; i++)
        {
            var star = new GameObject("Star", panel.transform).AddComponent<Image>();
            star.rect = new Rect(40 + i * 60, 210, 50, 50);
            star.shape = ImageShape.Star;
            star.color = i < 2 ? new Color(1f, 0.85f, 0.1f) : new Color(1f, 1f, 1f, 0.8f);
            star.outline = i < 2 ? 0f : 3f;
        }
        var ring = new GameObject("Ring", panel.transform).AddComponent<Image>();
        ring.rect = new Rect(240, 205, 60, 60);
        ring.shape = ImageShape.Circle;
        ring.outline = 5f;
        ring.color = Color.white;

        var corner = new GameObject("Picture", canvas.transform).AddComponent<Image>();
        corner.rect = new Rect(20, 560, 140, 140);
        var pic = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) pic.SetPixel(x, y, y == 3 ? Color.red : x == 0 ? Color.blue : Color.white);
        pic.Apply();
        pic.smooth = false;
        corner.texture = pic; // red row on top, blue column on the left when drawn the right way up
    }

    /// <summary>A unit square in the x-y plane whose front faces -z (towards a camera behind it).</summary>
    public static Mesh Panel()
    {
        var m = new Mesh { name = "panel" };
        m.SetData(
            new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            // Clockwise as the camera sees it: cross(b - a, c - a) points at the camera.
            new[] { 0, 3, 2, 0, 2, 1 });
        return m;
    }

    /// <summary>A flat square of n×n quads, <paramref name="size"/> metres across, gently rolling away from the middle: big enough to be split into parts.</summary>
    public static Mesh Grid(int n, float size)
    {
        int side = n + 1;
        var v = new Vector3[side * side];
        var uv = new Vector2[side * side];
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
            {
                float px = (x / (float)n - 0.5f) * size, pz = (z / (float)n - 0.5f) * size;
                float far = MathF.Max(0f, MathF.Sqrt(px * px + pz * pz) - 40f);
                v[z * side + x] = new Vector3(px, far * far * 0.002f * (1f + MathF.Sin(px * 0.05f) * MathF.Cos(pz * 0.05f)) - 0.01f, pz);
                uv[z * side + x] = new Vector2(x / (float)n, z / (float)n);
            }
        var tris = new int[n * n * 6];
        int t = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * side + x, b = a + 1, c = a + side, d = c + 1;
                // Seen from above, clockwise: a, c, b and b, c, d.
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
                tris[t++] = b; tris[t++] = c; tris[t++] = d;
            }
        var m = new Mesh { name = "grid" };
        m.SetData(v, null, uv, tris);
        return m;
    }

    /// <summary>A unit box centred on the origin with outward faces (clockwise seen from outside).</summary>
    public static Mesh Box()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            var c = n * 0.5f;
            verts.Add(c - u * 0.5f - v * 0.5f); uvs.Add(new Vector2(0, 0));
            verts.Add(c + u * 0.5f - v * 0.5f); uvs.Add(new Vector2(1, 0));
            verts.Add(c + u * 0.5f + v * 0.5f); uvs.Add(new Vector2(1, 1));
            verts.Add(c - u * 0.5f + v * 0.5f); uvs.Add(new Vector2(0, 1));
            for (int i = 0; i < 4; i++) normals.Add(n);
            // Order each triangle so cross(b - a, c - a) points out of the box.
            bool outward = Vector3.Dot(Vector3.Cross(u, v), n) > 0f;
            if (outward) tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            else tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh { name = "box" };
        m.SetData(verts.ToArray(), normals.ToArray(), uvs.ToArray(), tris.ToArray());
        return m;
    }
}
