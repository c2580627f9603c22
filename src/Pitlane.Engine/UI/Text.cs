namespace Pitlane.Engine.UI;

using Pitlane.Engine.Rendering;

/// <summary>A text label. The string appears on screen exactly as set.</summary>
public sealed class Text : UIElement
{
    private string _text = "";
    private char[] _characters = Array.Empty<char>();
    private int _characterCount;
    private bool _holdsCharacters;

    /// <summary>The label's text. After <see cref="SetCharacters"/> the string is made on first read.</summary>
    public string text
    {
        get
        {
            if (_holdsCharacters)
            {
                _text = new string(_characters, 0, _characterCount);
                _holdsCharacters = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _holdsCharacters = false;
        }
    }

    /// <summary>What is drawn, without making a string.</summary>
    public ReadOnlySpan<char> characters => _holdsCharacters ? _characters.AsSpan(0, _characterCount) : _text.AsSpan();

    /// <summary>
    /// Sets the text from characters the caller formats itself, keeping them in a buffer of the
    /// label's own: a clock that changes every frame then costs no allocation.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> value)
    {
        if (_characters.Length < value.Length) _characters = new char[Math.Max(value.Length, 16)];
        value.CopyTo(_characters);
        _characterCount = value.Length;
        _holdsCharacters = true;
    }
    /// <summary>Font size in reference pixels.</summary>
    public float fontSize = 24f;
    public Color color = Color.white;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>A dark copy drawn slightly offset behind the text, for legibility over the 3D view.</summary>
    public bool shadow = true;
}
