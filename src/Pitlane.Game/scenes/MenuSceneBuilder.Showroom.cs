/*
 * Builds the 3D showroom behind the menu and the menu's sound sources. BuildShowroom sets the sky,
 * light and fog, places the camera and sun, and stands the show car on a turntable inside a ring
 * of wall panels; the car is kept in _showCar for other code of the class. Solid and Dress turn
 * meshes into visible objects. BuildAudio makes three sources through Source and stores them on
 * _menu, which must be set before either method runs.
 */
namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Content.Sound;
using Pitlane.Game.Frontend;

public sealed partial class MenuSceneBuilder
{
    private void BuildShowroom()
    {
        // RenderSettings is shared by whatever is drawn, not owned by this scene, so these values
        // last until something else sets them.
        RenderSettings.skyColor = new Color(0.16f, 0.22f, 0.38f);
        RenderSettings.horizonColor = new Color(0.55f, 0.45f, 0.5f);
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.3f, 0.3f, 0.4f);
        // The far wall is about 19 + 7.2 = 26 from the camera, so the fog only begins there and
        // leaves the car clear.
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 120f;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.backgroundColor = new Color(0.16f, 0.2f, 0.32f);
        camera.farClipPlane = 300f;
        var framing = cameraObject.AddComponent<ShowroomCamera>();
        framing.menu = _menu;
        cameraObject.transform.position = new Vector3(-1.8f, 2.8f, -7.2f);
        // Camera and target share x -1.8, so the view runs straight along z and the car at x 0
        // stands off the middle of the picture.
        cameraObject.transform.LookAt(new Vector3(-1.8f, 0.6f, 0f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.localEulerAngles = new Vector3(50f, -35f, 0f);

        // Half the height sinks below zero, which puts the floor's top at y 0, where the rim, the
        // turntable and the walls stand.
        var floor = Solid("Floor", ShowroomMeshes.Cylinder(60f, 0.2f, 48, "Floor"), new Vector3(0f, -0.1f, 0f), Color.white);
        var floorMaterial = floor.GetComponent<MeshRenderer>().material;
        floorMaterial.mainTexture = ShowroomMeshes.FloorTiles();
        floorMaterial.mainTextureScale = new System.Numerics.Vector2(40f, 40f);
        floorMaterial.smoothness = 0.5f;
        Solid("Turntable Rim", ShowroomMeshes.Cylinder(3.6f, 0.14f, 48, "Rim"), new Vector3(0f, 0.07f, 0f), Accent);

        // The table is 0.2 smaller in radius than the rim and 0.06 higher, so the rim shows as a
        // coloured ring around it.
        var table = Solid("Turntable", ShowroomMeshes.Cylinder(3.4f, 0.2f, 48, "Turntable"), new Vector3(0f, 0.1f, 0f), new Color(0.1f, 0.11f, 0.13f));
        table.AddComponent<Turntable>();
        table.GetComponent<MeshRenderer>().material.smoothness = 0.7f;

        // The garage shows every car on one model; its body is the first renderer, so the paint lands on it.
        _showCar = CarFactory.BuildDisplayModel(0, table.transform);
        _showCar.name = "Show Car";
        _showCar.transform.localPosition = new Vector3(0f, 0.1f, 0f); // on the table top: the model stands on its wheels

        // A ring of wall panels with lit strips closes the showroom and gives the view depth.
        var panelMesh = ShowroomMeshes.Box(new Vector3(7.6f, 7f, 0.4f), "Wall Panel");
        var stripMesh = ShowroomMeshes.Box(new Vector3(7.2f, 0.18f, 0.1f), "Wall Strip");
        // One material of each kind serves the whole ring, so a change to it shows on all the
        // panels.
        var wallMaterial = new Material(new Color(0.14f, 0.16f, 0.22f), "Wall");
        var stripMaterial = new Material(Accent, "Wall Strip") { emission = Accent * 0.9f };
        var lampMaterial = new Material(Color.white, "Wall Lamp") { emission = new Color(0.95f, 0.95f, 1f) };
        const int wallPanels = 16;
        const float wallRadius = 19f;
        for (int i = 0; i < wallPanels; i++)
        {
            float yaw = 360f * i / wallPanels;
            float a = yaw * MathF.PI / 180f;
            var wall = new GameObject("Wall " + i);
            // Panel 4 has a yaw of 90 degrees and stands at (19, 3.5, 0). Height 3.5 is half of
            // the panel's 7, so its foot is on the floor.
            wall.transform.position = new Vector3(MathF.Sin(a) * wallRadius, 3.5f, MathF.Cos(a) * wallRadius);
            wall.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
            Dress(wall, panelMesh, wallMaterial);
            var strip = new GameObject("Wall Strip " + i, wall.transform);
            // The wall's yaw points its local z outwards, so a negative z is the inner side. At
            // -0.25 the strip, 0.1 deep, just touches the panel's face at -0.2.
            strip.transform.localPosition = new Vector3(0f, -2.4f, -0.25f);
            Dress(strip, stripMesh, stripMaterial);
            var lamp = new GameObject("Wall Lamp " + i, wall.transform);
            lamp.transform.localPosition = new Vector3(0f, 1.6f, -0.25f);
            // The lamp reuses the strip's mesh, scaled to 3.6 wide and 0.36 high.
            lamp.transform.localScale = new Vector3(0.5f, 2f, 1f);
            Dress(lamp, stripMesh, lampMaterial);
        }
    }

    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        Dress(go, mesh, color);
        return go;
    }

    /// <summary>
    /// Makes a new material per object, so the floor's texture and the table's smoothness change
    /// nothing else.
    /// </summary>
    private static void Dress(GameObject go, Mesh mesh, Color color) => Dress(go, mesh, new Material(color, go.name));

    private static void Dress(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private void BuildAudio()
    {
        var audio = new GameObject("Menu Audio");
        _menu.Music = Source(audio.transform, "Music", loop: true, SoundClips.MenuMusic, 0.6f);
        _menu.vfxSound = Source(audio.transform, "Click Sound", loop: false, SoundClips.Click, 0.8f);
        _menu.Upgradesound = Source(audio.transform, "Upgrade Sound", loop: false, SoundClips.Garage, 0.9f);
    }

    /// <summary>
    /// Creates a source under the given parent. The loop flag also decides playOnAwake: the music
    /// starts by itself, while the click and upgrade sounds wait to be played.
    /// </summary>
    private static AudioSource Source(Transform parent, string name, bool loop, AudioClip clip, float volume)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        source.playOnAwake = loop;
        source.spatialBlend = 0f;
        // Lets the menu's sounds go on while the audio listener is paused.
        source.ignoreListenerPause = true;
        return source;
    }
}
