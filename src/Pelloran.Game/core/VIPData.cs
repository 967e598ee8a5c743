using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>Saved cooldowns of the VIP visitors, one timer per VIP id.</summary>
public sealed class VIPData : IJsonOnDeserialized
{
    public List<VIPTimerData> Timers = new();

    /// <summary>The first timer with that id, or null.</summary>
    public VIPTimerData? Find(string id)
    {
        foreach (var timer in Timers)
            if (timer is not null && string.Equals(timer.ID, id, StringComparison.Ordinal)) return timer;
        return null;
    }

    public bool TryGetVIPTimerData(string id, [NotNullWhen(true)] out VIPTimerData? data)
    {
        data = Find(id);
        return data is not null;
    }

    /// <summary>Replaces the first timer with the same id, or appends <paramref name="data"/>.</summary>
    public void AddOrUpdate(VIPTimerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        for (int i = 0; i < Timers.Count; i++)
        {
            if (Timers[i] is not null && string.Equals(Timers[i].ID, data.ID, StringComparison.Ordinal))
            {
                Timers[i] = data;
                return;
            }
        }
        Timers.Add(data);
    }

    void IJsonOnDeserialized.OnDeserialized() => Timers ??= new();
}
