namespace Plorbix.Engine;

public enum TextAlign { Center, Left, Right }

/// <summary>Text in the bundled font; &lt;b&gt; marks bold runs.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>Shrinks the type to fit the rectangle's width.</summary>
    public bool autoFit = true;
    public Color shadowColor = Color.clear;
    /// <summary>A halo of this colour and width (canvas units) around every stroke, drawn under the figure.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    public Text() => raycastTarget = false;
}
