namespace CoilArena.Host.Ui;

/// <summary>A filled rectangle, or a named sprite the renderer knows (for example "circle"), tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    public Color4 Color { get; set; } = Color4.White;
    public string? Sprite { get; set; }

    /// <summary>When set, the image catches pointer presses and so hides what lies below it.</summary>
    public bool RaycastTarget { get; set; } = true;
}
