/*
 * Drives a GameHost frame by frame and checks when the engine calls a behaviour's lifecycle
 * methods, and how destruction and scene switches fit into a frame. The constructor loads the
 * empty scene 0, tests add objects to it, and each Probe callback appends its label and name to
 * the shared `Calls` list, which is then compared in order. Callbacks such as Awake come straight
 * from AddComponent or SetActive, while Start and the updates need `_host.Frame`. Scene tests
 * register a builder as scene 1 and watch what is alive before and after the switch.
 */
namespace Pitlane.Engine.Tests.Core;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Timing;

public class LifecycleTests : IDisposable
{
    private readonly GameHost _host;
    /// <summary>
    /// Static, so probes reach it without a reference to the test. xUnit makes a new instance of
    /// the class for each test and runs the tests of one class one after another, so clearing it in
    /// the constructor is enough to keep them apart.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Probe : Behaviour
    {
        public string label = "p";
        protected override void Awake() => Calls.Add($"{label}.Awake");
        protected override void OnEnable() => Calls.Add($"{label}.OnEnable");
        protected override void Start() => Calls.Add($"{label}.Start");
        protected override void Update() => Calls.Add($"{label}.Update");
        protected override void FixedUpdate() => Calls.Add($"{label}.FixedUpdate");
        protected override void LateUpdate() => Calls.Add($"{label}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{label}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{label}.OnDestroy");
    }

    public LifecycleTests()
    {
        Calls.Clear();
        _host = new GameHost(() => SceneManager.Register(0, "empty", _ => { }));
        _host.LoadScene(0);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstFrameRunsStartBeforeFixedUpdateUpdateAndLateUpdate()
    {
        new GameObject("a").AddComponent<Probe>();
        // A 0.02 s frame gives exactly one FixedUpdate here; a length that gave none or two would
        // change the expected list.
        _host.Frame(0.02f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Calls);
    }

    public static TheoryData<string, string[]> ActivationCases => new()
    {
        // How the object is set up, and the calls seen by the end of one frame.
        { "added to active object", new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" } },
        { "added to inactive object", Array.Empty<string>() },
        { "added to inactive object then activated", new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" } },
        { "disabled before awake then object activated", new[] { "p.Awake" } },
        { "under inactive parent", Array.Empty<string>() },
        { "deactivated after awake", new[] { "p.Awake", "p.OnEnable", "p.OnDisable" } },
        { "disabled then re-enabled", new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update" } },
        { "destroyed during a frame", new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.Update", "p.OnDisable", "p.OnDestroy" } },
    };

    /// <summary>
    /// Each name in the table must match a case label below. An unknown name would pass through the
    /// switch without adding a probe, and so record no calls.
    /// </summary>
    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void ActivationRules(string setup, string[] expected)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("child", parent.transform);
        Probe p;
        switch (setup)
        {
            case "added to active object":
                go.AddComponent<Probe>();
                break;
            case "added to inactive object":
                go.SetActive(false);
                go.AddComponent<Probe>();
                break;
            case "added to inactive object then activated":
                go.SetActive(false);
                go.AddComponent<Probe>();
                go.SetActive(true);
                break;
            case "disabled before awake then object activated":
                go.SetActive(false);
                p = go.AddComponent<Probe>();
                // Set while the object is still inactive, before Awake. Activation then runs Awake
                // all the same, but the disabled component gets no OnEnable, Start or Update.
                p.enabled = false;
                go.SetActive(true);
                break;
            case "under inactive parent":
                parent.SetActive(false);
                go.AddComponent<Probe>();
                break;
            case "deactivated after awake":
                go.AddComponent<Probe>();
                // Switching off the parent reaches the child's component too. No frame has run
                // yet, so Start is still pending and never comes.
                parent.SetActive(false);
                break;
            case "disabled then re-enabled":
                p = go.AddComponent<Probe>();
                // Both changes take effect at once, before the first frame, which is why OnEnable
                // is recorded twice but Start once.
                p.enabled = false;
                p.enabled = true;
                break;
            case "destroyed during a frame":
                p = go.AddComponent<Probe>();
                // This case needs two frames: this one gives Start and the first Update, and the
                // shared one below gives the second Update, then OnDisable and OnDestroy.
                _host.Frame(1f / 60f);
                EngineObject.Destroy(go);
                Assert.False(go.IsDestroyed); // destroyed at the end of the frame, not at once
                break;
        }
        _host.Frame(1f / 60f);
        // The table lists neither of these callbacks, so they are dropped before the exact
        // comparison. Plain "p.Update" matches neither ending and stays.
        Calls.RemoveAll(c => c.EndsWith("FixedUpdate") || c.EndsWith("LateUpdate"));
        Assert.Equal(expected, Calls);
    }

    [Fact]
    public void SceneBuilderFieldsAreSetBeforeAwake()
    {
        string seen = null;
        SceneManager.Register(1, "built", _ =>
        {
            // Inside a scene builder Awake has to wait until the builder has set its fields. If it
            // ran within AddComponent, as it does elsewhere, `value` and `onAwake` would still be
            // null and `seen` would stay null.
            var probe = new GameObject("x").AddComponent<FieldReader>();
            probe.value = "designer value";
            FieldReader.onAwake = v => seen = v;
        });
        _host.LoadScene(1);
        Assert.Equal("designer value", seen);
    }

    private sealed class FieldReader : Behaviour
    {
        public static Action<string> onAwake;
        public string value;
        protected override void Awake() => onAwake?.Invoke(value);
    }

    [Fact]
    public void DestroyedComponentReadsAsNull()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        Component reference = p;
        EngineObject.Destroy(p.gameObject);
        _host.Frame(0.016f);
        // The variable still refers to the managed object. The engine's own comparison with null
        // and its conversion to bool report the destruction, so Assert.Null, which looks at the
        // reference itself, would fail here.
        Assert.True(reference == null);
        Assert.False(reference);
    }

    [Fact]
    public void LoadingASceneDestroysTheOldOne()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        SceneManager.LoadScene(0);
        _host.Frame(0.016f);
        Assert.True(p == null);
        Assert.Contains("p.OnDestroy", Calls);
        // Scene 0's builder creates nothing, so any root object found here would have survived
        // from the old scene.
        Assert.Empty(SceneManager.ActiveScene.rootObjects);
    }

    /// <summary>Asks for a background load after the frame has been drawn, the latest a game can ask.</summary>
    private sealed class LateLoader : Behaviour
    {
        public AsyncOperation load;
        public readonly List<float> seenInUpdate = new();
        protected override void Start() => StartCoroutine(AfterDrawing());
        /// <summary>
        /// Nothing is recorded until the load has been requested. The loader dies with scene 0, so
        /// the last entry is the progress seen in the old scene's final Update.
        /// </summary>
        protected override void Update() { if (load != null) seenInUpdate.Add(load.progress); }

        private System.Collections.IEnumerator AfterDrawing()
        {
            yield return new WaitForEndOfFrame();
            load = SceneManager.LoadSceneAsync(1);
        }
    }

    // Even a load that is finished at once waits at 0.9 through a whole frame (its game code and
    // drawing) before the new scene comes in: a loading screen shows it done.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void FinishedBackgroundLoadIsSeenForAWholeFrameBeforeTheSwitch(float seconds)
    {
        SceneManager.Register(1, "next", _ => new GameObject("next"));
        SceneManager.backgroundLoadSeconds = seconds;
        var loader = new GameObject("loader").AddComponent<LateLoader>();
        var load = default(AsyncOperation);
        // Twenty frames of 0.02 s cover 0.4 s, ample for the 0.05 s load, and the limit keeps a
        // load that never finishes from hanging the test.
        for (int i = 0; i < 20 && SceneManager.ActiveScene.buildIndex == 0; i++)
        {
            _host.Frame(0.02f);
            load ??= loader.load;
        }
        Assert.Equal(1, SceneManager.ActiveScene.buildIndex);
        Assert.True(load.isDone);
        // With a load of 0 s, requested at the end of one frame, the next Update must still run in
        // the old scene and read 0.9. An immediate switch would leave the list empty and the index
        // would throw.
        Assert.Equal(0.9f, loader.seenInUpdate[^1]);
    }
}
