namespace CoilArena.Host.Services;

/// <summary>An advertising failure as the service reports it.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}
