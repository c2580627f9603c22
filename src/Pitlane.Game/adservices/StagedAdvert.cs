using Pitlane.Engine;

namespace Pitlane.Game;

/// <summary>A full-screen stand-in advert: its state lives here, its widgets in the current scene.</summary>
public abstract class StagedAdvert
{
    protected readonly AdvertStage stage;
    private GameObject _root;

    /// <summary>Real seconds the advert has been up.</summary>
    public float elapsed { get; private set; }

    protected StagedAdvert(AdvertStage stage) => this.stage = stage;

    /// <summary>The button that takes the advert down, once it is offered.</summary>
    public Button closeButton { get; protected set; }

    internal void EnsureView()
    {
        if (_root != null || SceneManager.ActiveScene == null) return;
        var canvas = FrontendWidgets.NewCanvas("Advert", AdvertStage.SortingOrder, active: false);
        _root = canvas.gameObject;
        Build(canvas.transform);
        Refresh();
        _root.SetActive(true);
    }

    internal void RemoveView()
    {
        if (_root != null) EngineObject.Destroy(_root);
        _root = null;
    }

    internal void Tick(float dt)
    {
        elapsed += dt;
        Advance();
        if (stage.current == this) Refresh();
    }

    /// <summary>Takes the advert down (the close control calls it).</summary>
    public void Close()
    {
        if (stage.current != this) return;
        stage.Dismiss(this);
        Closed();
    }

    /// <summary>After the advert has been taken down.</summary>
    protected virtual void Closed() { }

    /// <summary>Lays out the widgets under the advert's canvas.</summary>
    protected abstract void Build(Transform root);

    /// <summary>Moves the advert on by real time (elapsed is already updated).</summary>
    protected abstract void Advance();

    /// <summary>Brings the widgets up to date with the state.</summary>
    protected abstract void Refresh();

    /// <summary>A whole-second countdown label, made once per second rather than every frame.</summary>
    protected static string Seconds(string prefix, float seconds, ref int shown, ref string cached)
    {
        int s = (int)MathF.Ceiling(MathF.Max(0f, seconds));
        if (s != shown || cached == null) { shown = s; cached = prefix + s; }
        return cached;
    }
}
