namespace Pitlane.Game.Frontend;

using System.Collections;
using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Textures;

/// <summary>Loads a scene in the background behind a loading screen with a random picture and a progress bar.</summary>
public class LoadingPage : Behaviour
{
    public static LoadingPage instance;

    public GameObject loadingpanel;
    public List<GameObject> loadingPages = new();
    public Slider sliderBar;
    public Text Progresstext;
    public bool isprogressRequired;

    protected override void Awake() => instance = this;

    public void LoadLevel(int sceneIndex) => StartCoroutine(LoadAsynchronously(sceneIndex));

    private IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var operation = SceneManager.LoadSceneAsync(sceneIndex);
        if (operation == null) yield break; // the engine has said which index it does not know

        if (loadingpanel != null) loadingpanel.SetActive(true);
        if (loadingPages != null && loadingPages.Count > 0)
        {
            int shown = GameRandom.Range(0, loadingPages.Count);
            var picture = loadingPages[shown];
            if (picture != null)
            {
                if (shown < LoadingPictures.Count && picture.GetComponent<Image>() is { texture: null } image) image.texture = LoadingPictures.Get(shown);
                picture.SetActive(true);
            }
        }

        while (!operation.isDone)
        {
            // The engine's progress stops at 0.9 until the switch; that point reads as a full bar.
            float progress = Mathf.Clamp01(operation.progress / 0.9f);
            if (sliderBar != null) sliderBar.value = progress;
            if (isprogressRequired && Progresstext != null)
                Progresstext.text = PercentText(progress);
            yield return null;
        }
    }

    private static readonly string[] PercentTexts = new string[1001];

    /// <summary>
    /// The share loaded as a player reads it: at most one decimal and no trailing zero ("12.5%",
    /// "50%"). Cut down, not rounded, so "100%" waits for the full bar; the small allowance keeps
    /// a float just under a tenth (0.49999997) from reading a tenth low.
    /// </summary>
    public static string PercentText(float progress)
    {
        int tenths = Math.Clamp((int)MathF.Floor(progress * 1000f + 0.01f), 0, 1000);
        return PercentTexts[tenths] ??= tenths % 10 == 0
            ? (tenths / 10).ToString(CultureInfo.InvariantCulture) + "%"
            : (tenths / 10).ToString(CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
