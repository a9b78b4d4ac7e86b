namespace CoilArena.Host.Rendering;

/// <summary>An animation controller: named triggers switch its state; the renderer poses by state and time in it.</summary>
public sealed class Animator : Component
{
    public string State { get; private set; } = "";
    public float StateTime { get; private set; }
    public int TriggerCount { get; private set; }

    public void SetTrigger(string name)
    {
        TriggerCount++;
        if (State == name) return;
        State = name;
        StateTime = 0;
    }

    protected internal override void OnFrame() => StateTime += Time.Delta;
}
