using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>Shows the block's road piece: one object per <see cref="RoadType"/>, in two sets switched together.</summary>
public sealed class RoadModelSetter : Behaviour
{
    /// <summary>Road strings by <see cref="RoadType"/> value.</summary>
    public static readonly string[] RuledLines =
    {
        "0", "┃", "━", "╋", "┛", "┗", "┓", "┏", "┻", "┳", "┫", "┣", "┯", "┷", "┠", "┨",
    };

    private GameObject?[] _roads = Array.Empty<GameObject?>();
    private GameObject?[] _copyRoads = Array.Empty<GameObject?>();

    /// <summary>Authoring: the road objects by <see cref="RoadType"/> and their copies under the release model.</summary>
    public void Setup(GameObject?[] roads, GameObject?[] copyRoads)
    {
        _roads = roads ?? throw new ArgumentNullException(nameof(roads));
        _copyRoads = copyRoads ?? throw new ArgumentNullException(nameof(copyRoads));
    }

    public IReadOnlyList<GameObject?> Roads => _roads;
    public IReadOnlyList<GameObject?> CopyRoads => _copyRoads;

    /// <summary>The road type of a road string; "0" and anything not in the table read <see cref="RoadType.None"/>.</summary>
    public static RoadType GetIndex(string? text)
    {
        for (var i = 1; i < RuledLines.Length; i++)
            if (string.Equals(RuledLines[i], text, StringComparison.Ordinal)) return (RoadType)i;
        return RoadType.None;
    }

    public void SetRoadModel(RoadType roadType)
    {
        foreach (var r in _roads) r?.SetActive(false);
        foreach (var r in _copyRoads) r?.SetActive(false);
        var i = (int)roadType;
        if (i < 0) return;
        if (i < _roads.Length) _roads[i]?.SetActive(true);
        if (i < _copyRoads.Length) _copyRoads[i]?.SetActive(true);
    }

    /// <summary>The first shown road piece; <see cref="RoadType.None"/> when none is shown, so a bare block never counts as road.</summary>
    public RoadType GetRoadType()
    {
        for (var i = 0; i < _roads.Length; i++)
            if (_roads[i] is { ActiveSelf: true }) return (RoadType)i;
        return RoadType.None;
    }
}
