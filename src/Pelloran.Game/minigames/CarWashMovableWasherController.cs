using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>The gantry: rolls along the bay at a fixed speed while a wash runs, and back home after it.</summary>
public sealed class CarWashMovableWasherController : Behaviour
{
    /// <summary>Seconds the roller takes to rise home once the gantry is back.</summary>
    public const float WasherReturnTime = 2f;

    internal CarWashWasherController? _mainWasher;
    internal CarWashWasherController? _rightWasher;
    internal CarWashWasherController? _leftWasher;
    internal Vector3 _localMoveDirection = Vector3.UnitZ;
    internal Vector3 _startPos, _mainWasherStartPos, _rightWasherStartPos, _leftWasherStartPos;
    internal float _moveSpeed, _moveDistance, _clearDistance;

    private Tween _moveBack;
    private Tween _washerBack;

    public float MoveDistance => _moveDistance;
    public float MoveSpeed => _moveSpeed;
    public float ClearDistance => _clearDistance;
    public Vector3 StartPos => _startPos;
    public Vector3 MainWasherStartPos => _mainWasherStartPos;
    public bool IsReturning => _moveBack.IsActive || _washerBack.IsActive;

    /// <summary>Share of the travel done; the 0.01 keeps a zero distance from dividing by zero.</summary>
    public float NormalizedClear => _moveDistance / (_clearDistance + 0.01f);

    public void Initialize(float moveSpeed, float clearDistance)
    {
        _startPos = Transform.Position;
        if (_mainWasher is not null) _mainWasherStartPos = _mainWasher.Transform.Position;
        if (_rightWasher is not null) _rightWasherStartPos = _rightWasher.Transform.Position;
        if (_leftWasher is not null) _leftWasherStartPos = _leftWasher.Transform.Position;
        _moveSpeed = moveSpeed;
        _clearDistance = clearDistance;
    }

    public void Reset()
    {
        // A car set up while the last one's return still runs would be washed against those tweens.
        if (_moveBack.IsActive) _moveBack.Kill();
        if (_washerBack.IsActive) _washerBack.Kill();
        Transform.Position = _startPos;
        if (_mainWasher is not null) _mainWasher.Transform.Position = _mainWasherStartPos;
        if (_rightWasher is not null) _rightWasher.Transform.Position = _rightWasherStartPos;
        if (_leftWasher is not null) _leftWasher.Transform.Position = _leftWasherStartPos;
        _moveDistance = 0;
    }

    public void DoMove()
    {
        var step = Time.DeltaTime * _moveSpeed;
        _moveDistance += step;
        Transform.LocalPosition += _localMoveDirection * step;
    }

    /// <summary>Back home in <paramref name="moveTime"/> seconds, then the roller home in 2 more.</summary>
    public void MoveBack(float moveTime)
    {
        _moveBack = Transform.TweenMove(_startPos, moveTime).SetLink(GameObject).OnComplete(OnHome);
    }

    private void OnHome()
    {
        if (_mainWasher is null || !_mainWasher.IsAlive()) return;
        _washerBack = _mainWasher.Transform.TweenMove(_mainWasherStartPos, WasherReturnTime).SetLink(_mainWasher.GameObject);
    }
}
