namespace LaceStep.Engine.UI;

/// <summary>A line of text placed in its object's rectangle.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";

    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
