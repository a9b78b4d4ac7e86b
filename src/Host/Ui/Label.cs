namespace CoilArena.Host.Ui;

/// <summary>A text drawn inside its rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";

    /// <summary>Text height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public Color4 Color { get; set; } = Color4.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
}
