namespace CoilArena;

/// <summary>Remembers which style a pooled head or body model shows.</summary>
public sealed class Style : Component
{
    public HeadStyle HeadStyle { get; set; }
    public BodyStyle BodyStyle { get; set; }
}
