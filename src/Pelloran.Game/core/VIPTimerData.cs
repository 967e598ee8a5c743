namespace Pelloran.Core;

/// <summary>One VIP visitor's cooldown: seconds still to wait; 0 or below means its offer is ready.</summary>
public sealed class VIPTimerData
{
    public string ID = "";
    public float Time;
}
