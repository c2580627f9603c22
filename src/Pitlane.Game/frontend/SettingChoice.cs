namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Settings;

/// <summary>
/// A setting chosen from a few buttons (frame cap, vsync, fullscreen): the chosen one is
/// highlighted like the Parts' settings, and a choice is written to the settings file at once.
/// </summary>
public sealed class SettingChoice : Behaviour
{
    public Func<int> read;
    public Action<int> write;
    public int[] values;
    public Image[] faces;
    public Color chosen = new(0.95f, 0.55f, 0.1f), other = Color.black;

    public void Choose(int index)
    {
        if (values == null || index < 0 || index >= values.Length) return;
        write?.Invoke(values[index]);
        PlayerSettings.Save();
    }

    protected override void Update()
    {
        if (faces == null || values == null) return;
        int v = read?.Invoke() ?? 0;
        for (int i = 0; i < faces.Length && i < values.Length; i++)
            if (faces[i] != null) faces[i].color = values[i] == v ? chosen : other;
    }
}
