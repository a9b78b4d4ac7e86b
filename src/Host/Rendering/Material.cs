namespace CoilArena.Host.Rendering;

/// <summary>
/// A renderer's own material: named colour properties such as "_Color" (base) and "_EmissionColor"
/// (added light, black when off). Each renderer owns its instance, so tweening one never touches another.
/// </summary>
public sealed class Material
{
    public const string COLOR_PROPERTY = "_Color";
    public const string EMISSION_PROPERTY = "_EmissionColor";

    // Two slots cover every material of the game; others go to the dictionary.
    private Color4 mColor;
    private Color4 mEmission = Color4.Black;
    private Dictionary<string, Color4>? mOther;

    public Material(Color4 color) => mColor = color;

    public Color4 Color { get => mColor; set => mColor = value; }
    public Color4 Emission { get => mEmission; set => mEmission = value; }

    public Color4 GetColor(string property) => property switch
    {
        COLOR_PROPERTY => mColor,
        EMISSION_PROPERTY => mEmission,
        _ => mOther != null && mOther.TryGetValue(property, out var c) ? c : Color4.Clear,
    };

    public void SetColor(string property, Color4 value)
    {
        switch (property)
        {
            case COLOR_PROPERTY: mColor = value; break;
            case EMISSION_PROPERTY: mEmission = value; break;
            default: (mOther ??= new Dictionary<string, Color4>())[property] = value; break;
        }
    }
}
