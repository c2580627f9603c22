namespace Pitlane.Game.AdStandIns;

using Pitlane.Engine.Core;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.Widgets;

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
        var canvas = WidgetFactory.Canvas("Advert", AdvertStage.SortingOrder, active: false);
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

    /// <summary>Countdown labels for every whole second up to <paramref name="seconds"/>, made once so a frame builds no strings.</summary>
    protected static string[] CountdownLabels(string prefix, float seconds)
    {
        var labels = new string[(int)MathF.Ceiling(MathF.Max(0f, seconds)) + 1];
        for (int i = 0; i < labels.Length; i++) labels[i] = prefix + i;
        return labels;
    }

    protected static string Countdown(string[] labels, float secondsLeft) =>
        labels[Math.Clamp((int)MathF.Ceiling(MathF.Max(0f, secondsLeft)), 0, labels.Length - 1)];
}
