using System.Numerics;
using System.Runtime.CompilerServices;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Upgrades;

namespace Pelloran.Scrap;

/// <summary>
/// One trip of a pooled scrap piece to a character: a jump out, then a flight that closes in on the
/// character every frame, and the credit on arrival. Added for the trip and destroyed at its end.
/// </summary>
public sealed class DropItem : Behaviour
{
    /// <summary>Growth of the flight's fraction per squared second of frame time.</summary>
    public const float FlightAcceleration = 39.2f;

    /// <summary>Squared distance at which a piece counts as arrived.</summary>
    public const float ArrivalDistanceSq = 0.1f;

    /// <summary>Milliseconds a trip that nobody sees waits before it flies.</summary>
    public const int HiddenPauseMs = 500;

    // Arrow tutorial steps a pickup moves.
    private const int GoToScrapEnd = 4;
    private const int GoToByer2 = 5;

    /// <summary>Scrap units the piece carries.</summary>
    public int Amount { get; set; }

    public DropItemAliveness? Aliveness { get; private set; }

    /// <summary>The flight's fraction toward the character; at 1 or more the piece is put on it.</summary>
    public float FlightTime { get; private set; }

    /// <summary>Each piece that still exists jumps out around itself and then flies to the character.</summary>
    public static void MoveToCharacter(CharacterNavigator character, IReadOnlyList<DropItem?>? items)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (items is null) return;
        // By index: a foreach over the list's interface would box its enumerator on every blow.
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null || !item.IsAlive()) continue;
            item.Aliveness = item.GetComponent<DropItemAliveness>();
            var c = GetCirclePosition(ScrapRandom.Range(2f, 4f));
            var p = item.Transform.Position;
            var target = new Vector3(p.X + c.X, character.Transform.Position.Y + 5f, p.Z + c.Y);
            item.Jump(target, 5f, 1, 0.5f, character);
        }
    }

    /// <summary>The same for a character nobody sees: the pieces stay hidden, do not jump and fly after a pause.</summary>
    public static void MoveToCharacterHide(CharacterNavigator character, IReadOnlyList<DropItem?>? items)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (items is null) return;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null || !item.IsAlive()) continue;
            item.Aliveness = item.GetComponent<DropItemAliveness>();
            item.HiddenTripAsync(character, item.BeginTrip()).ForgetPooled();
        }
    }

    /// <summary>A point at <paramref name="radius"/> in a random whole-degree direction.</summary>
    public static Vector2 GetCirclePosition(float radius) => ScrapRandom.CirclePosition(radius);

    public void Jump(Vector3 target, float jumpPower, int jumpCount, float duration, CharacterNavigator character)
    {
        Aliveness?.Show();
        Aliveness?.EnableCollider();
        _character = character;
        _tripToken = BeginTrip();
        Transform.TweenJump(target, jumpPower, jumpCount, duration)
            .SetEase(Ease.Linear)
            .SetLink(GameObject)
            .OnComplete(Aliveness?.JumpEnd(this) ?? FlyAfterJump);
    }

    // The jump's end reads the character from here: a closure over it would be one more object per piece.
    private CharacterNavigator? _character;

    internal void FlyAfterJump() => FlyAsync(_character!, visible: true, _tripToken).ForgetPooled();

    private CancellationToken _tripToken;
    private bool _sharesTripToken;

    // The piece's shared token when it can serve; else this trip's own destroy token.
    private CancellationToken BeginTrip()
    {
        // A behaviour that never woke gets no OnDestroy, which cancels the shared token.
        if (IsActiveAndEnabled && Aliveness?.BeginTrip(this) is { } token)
        {
            _sharesTripToken = true;
            return token;
        }
        _sharesTripToken = false;
        return DestroyToken;
    }

    protected override void OnDestroy()
    {
        if (_sharesTripToken) Aliveness?.CutTrip(this);
    }

    // Pooled flows: a trip is started for every piece of every blow.
    [AsyncMethodBuilder(typeof(PooledFlowBuilder))]
    private async ValueTask HiddenTripAsync(CharacterNavigator character, CancellationToken ct)
    {
        await GameTask.DelayMilliseconds(HiddenPauseMs, DelayType.Scaled, ct);
        await FlyAsync(character, visible: false, ct);
    }

    [AsyncMethodBuilder(typeof(PooledFlowBuilder))]
    private async ValueTask FlyAsync(CharacterNavigator character, bool visible, CancellationToken ct)
    {
        FlightTime = 0f;
        while (true)
        {
            ct.ThrowIfCancellationRequested();
            // A character gone on the way takes nothing; the piece goes back to the pool.
            if (!character.IsAlive()) break;
            var dt = Time.DeltaTime;
            FlightTime += FlightAcceleration * dt * dt;
            var goal = character.Transform.Position;
            Transform.Position = Vector3.Lerp(Transform.Position, goal, Math.Clamp(FlightTime, 0f, 1f));
            if (Vector3.DistanceSquared(Transform.Position, goal) < ArrivalDistanceSq)
            {
                Arrive(character, visible);
                break;
            }
            await GameTask.NextFrame(ct);
        }
        Aliveness?.EndTrip(this);
        Aliveness?.DisableCollider();
        Aliveness?.Hide();
        if (Aliveness is not null) Aliveness.Used = false;
        Destroy(this);
    }

    private void Arrive(CharacterNavigator character, bool visible)
    {
        var tag = character.GameObject.Tag;
        if (tag.Contains(CharacterNavigator.PlayerTag, StringComparison.Ordinal))
        {
            if (visible) SoundController.Instance?.PlaySE(SE.GetScrap);
            character.PopupScrapCounter(Amount);
            var data = DataStore.PlayerData;
            data.Scrap = Saturating.Add(data.Scrap, Amount);
            if (data.TutorialProgress == GoToScrapEnd && data.Scrap > 10) data.TutorialProgress = GoToByer2;
            DataStore.AutoSave();
        }
        else if (tag.Contains(CharacterNavigator.NpcTag, StringComparison.Ordinal)
                 && character.TryGetComponent<IScrapWorker>(out var worker))
        {
            worker.AddScrap(Amount);
        }
    }
}
