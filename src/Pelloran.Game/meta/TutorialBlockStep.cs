using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>What the walk-to and unlock steps share: their block, its arrow and the coin and scrap gates.</summary>
public abstract class TutorialBlockStep
{
    protected readonly CharacterNavigator? _characterNavigator;
    protected readonly GameObject? _arrow;
    protected readonly TutorialStep _step;
    protected readonly Block? _block;

    protected TutorialBlockStep(CharacterNavigator? characterNavigator, GameObject? arrow, TutorialStep step)
    {
        _characterNavigator = characterNavigator;
        _arrow = arrow;
        _step = step ?? throw new ArgumentNullException(nameof(step));
        _block = WorldMapAccessor.Instance?.GetBlock(step.Coords.X, step.Coords.Y);
        // A step naming no block would throw every frame and stop the tutorial at every start.
        if (_block is null)
            Log.Error($"tutorial {step.TutorialType} step names no block at ({step.Coords.X},{step.Coords.Y}); it counts as cleared");
    }

    public bool HasBlock => _block is not null;

    public bool ShouldShowArrow() => true;

    public void DoUpdate()
    {
        if (_block is null || _arrow is null || _characterNavigator is null) return;
        PlaceArrow(_arrow.Transform, _characterNavigator.Transform.Position, _block.Transform.Position);
        if (!_arrow.ActiveSelf) _arrow.SetActive(true);
    }

    /// <summary>5 units from the character toward the block and 2 up, turned toward it about the vertical only.</summary>
    public static void PlaceArrow(Transform arrow, Vector3 c, Vector3 b)
    {
        var a = MathF.Atan2(b.Z - c.Z, b.X - c.X) * (180f / MathF.PI);
        if (a < 0) a += 360f;
        var r = a * (MathF.PI / 180f);
        arrow.Position = new Vector3(c.X + 5f * MathF.Cos(r), c.Y + 2f, c.Z + 5f * MathF.Sin(r));
        arrow.LookAt(b);
        var e = arrow.EulerAngles;
        arrow.EulerAngles = new Vector3(0, e.Y, 0);
    }

    public bool IsPreconditionMet()
    {
        var data = DataStore.PlayerData;
        if (data.Scrap < _step.PreMinimumScrap || data.Coin < _step.PreMinimumCoins) return false;
        return !_step.PreMoveEnabled || _characterNavigator is not { MoveStop: true };
    }

    public virtual bool IsAutoClearConditionMet() =>
        _block is null || (_step.AutoClearLevel > 0 && DataStore.PlayerData.Lv >= _step.AutoClearLevel);
}
