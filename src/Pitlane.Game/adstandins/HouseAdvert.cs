namespace Pitlane.Game.AdStandIns;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Frontend;
using Pitlane.Game.Widgets;

/// <summary>The stand-in interstitial: a full-screen house advert for the game's modes and garage, closable after a short delay.</summary>
public sealed class HouseAdvert : StagedAdvert
{
    /// <summary>
    /// Matched by index with AdvertArt.ModeBadges in Build, so the order here must follow the order
    /// of the badges.
    /// </summary>
    private static readonly string[] Modes = ["RACE WITH OPPONENTS", "SOLO TIME RACE", "CHECKPOINT RACE", "OPPONENTS CHASING"];

    private Text _countdown;
    private string[] _labels;

    public HouseAdvert(AdvertStage stage) : base(stage) { }

    /// <summary>
    /// Worked out from real elapsed time at each call; a delay of zero makes it true from the first
    /// Refresh, with no countdown shown.
    /// </summary>
    public bool closable => elapsed >= stage.settings.closeDelaySeconds;

    protected override void Build(Transform root)
    {
        WidgetFactory.Picture(root, "Advert Backdrop", new Rect(0, 0, 1280, 720), LoadingPictures.Get(0));
        WidgetFactory.Box(root, "Advert Shade", new Rect(0, 0, 1280, 720), new Color(0.03f, 0.03f, 0.08f, 0.78f), ImageShape.Rectangle, catchesClicks: true).Anchor(UIAnchor.Stretch, UIAnchor.Stretch);
        WidgetFactory.Label(root, "Advert Tag", new Rect(24, 18, 200, 28), "ADVERT", 20, TextAnchor.MiddleLeft, new Color(1f, 0.8f, 0.3f));
        WidgetFactory.Picture(root, "Advert Logo", Rect.Centered(640, 110, 140, 140), PitlaneLogo.Texture);
        WidgetFactory.Label(root, "Advert Title", new Rect(0, 180, 1280, 70), "PITLANE", 64);
        WidgetFactory.Label(root, "Advert Headline", new Rect(0, 250, 1280, 40), "FOUR WAYS TO RACE. ONE GARAGE TO FILL.", 28, TextAnchor.MiddleCenter, new Color(0.95f, 0.75f, 0.4f));
        for (int i = 0; i < Modes.Length; i++)
        {
            // Centres fall at 200, 440, 680 and 920; labels 230 wide leave a gap of 10 between
            // neighbours.
            float x = 200 + i * 240;
            WidgetFactory.Picture(root, "Advert Mode " + (i + 1), Rect.Centered(x, 390, 140, 140), AdvertArt.ModeBadges[i]);
            WidgetFactory.Label(root, "Advert Mode Label " + (i + 1), Rect.Centered(x, 485, 230, 30), Modes[i], 20);
        }
        WidgetFactory.Label(root, "Advert Garage", new Rect(0, 540, 1280, 36), "Eleven cars to buy, four upgrades for each. Coins for every race.", 24);
        // Must be filled before Build returns, because Refresh reads it straight afterwards. A
        // delay of 2.5 seconds gives four labels, for 0 to 3.
        _labels = CountdownLabels("Close in ", stage.settings.closeDelaySeconds);
        _countdown = WidgetFactory.Label(root, "Advert Countdown", new Rect(1040, 18, 216, 40), "", 22, TextAnchor.MiddleRight);
        closeButton = WidgetFactory.Button(root, "Advert Close", new Rect(1096, 16, 160, 48), "CLOSE  X", Close, new Color(0.9f, 0.25f, 0.2f), fontSize: 22);
        WidgetFactory.Button(root, "Advert Play", Rect.Centered(640, 630, 300, 64), "PLAY NOW", Close, new Color(0.95f, 0.6f, 0.1f), Color.black, fontSize: 28);
    }

    /// <summary>
    /// Nothing runs by itself here: the advert stays up until a button calls Close.
    /// </summary>
    protected override void Advance() { }

    protected override void Refresh()
    {
        // The countdown and the close button overlap in the same corner, so exactly one of them is
        // active.
        bool canClose = closable;
        closeButton.gameObject.SetActive(canClose);
        _countdown.gameObject.SetActive(!canClose);
        // Seconds left are rounded up: with a delay of 5 and 1.2 elapsed, 3.8 left reads "Close in
        // 4".
        if (!canClose) _countdown.text = Countdown(_labels, stage.settings.closeDelaySeconds - elapsed);
    }
}
