namespace Pelloran.City;

/// <summary>Road piece of a block; the value indexes the block's road models and <see cref="RoadModelSetter.RuledLines"/>.</summary>
public enum RoadType
{
    None = 0,
    Virtical = 1,
    Horizontal = 2,
    Cross = 3,
    TurnUpperLeft = 4,
    TurnUpperRight = 5,
    TurnBottomLeft = 6,
    TurnBottomRight = 7,
    TRoadUpper = 8,
    TRoadBottom = 9,
    TRoadLeft = 10,
    TRoadRight = 11,
    StopUpper = 12,
    StopBottom = 13,
    StopLeft = 14,
    StopRight = 15,
}
