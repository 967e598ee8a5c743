using System.Collections;
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Upgrades;

/// <summary>
/// A flying piece of the storage building: it jumps around a character, waits a moment, then flies to the
/// player's HUD corner or to the building's icon and removes itself. It carries no amount.
/// </summary>
public sealed class BarnItem : Behaviour
{
    public const float JumpPower = 5f;
    public const float JumpTime = 0.5f;
    public const float MinRadius = 2f;
    public const float MaxRadius = 4f;
    public const float MaxWait = 0.5f;
    public const float Pull = 39.2f;
    public const float ArriveSqr = 0.1f;

    /// <summary>Where pieces bound for the player fly, from the player's position.</summary>
    public static readonly Vector3 PlayerTargetOffset = new(-7, 18, 0);

    internal GameObject? _child;

    /// <summary>The flight now running, or null while the piece still jumps.</summary>
    public Routine? MoveTotask { get; private set; }

    protected override void Awake() => _child?.SetActive(false);

    /// <summary>Active copies of the template under <paramref name="parent"/> at <paramref name="at"/>; none for a count of 0 or less.</summary>
    public static BarnItem[] Copy(Template template, Transform? parent, Vector3 at, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (count <= 0) return Array.Empty<BarnItem>();
        var items = new BarnItem[count];
        for (var i = 0; i < count; i++)
        {
            var go = EngineObject.Instantiate(template, parent);
            go.Transform.Position = at;
            go.SetActive(true);
            items[i] = go.GetComponent<BarnItem>() ?? go.AddComponent<BarnItem>();
        }
        return items;
    }

    /// <summary>Sends the pieces around the player and up toward the HUD; <paramref name="target"/> is not flown to.</summary>
    public static void MoveToScrapIcon(CharacterNavigator player, Transform? target, BarnItem[] items)
    {
        ArgumentNullException.ThrowIfNull(player);
        _ = target;
        Launch(player.Transform, items, () => player.IsAlive() ? player.Transform.Position + PlayerTargetOffset : null);
    }

    /// <summary>Sends the pieces around the worker and into the building's icon.</summary>
    public static void MoveToBarnIcon(CharacterNavigator npc, Transform target, BarnItem[] items)
    {
        ArgumentNullException.ThrowIfNull(npc);
        ArgumentNullException.ThrowIfNull(target);
        Launch(npc.Transform, items, () => target.IsAlive() ? target.Position : null);
    }

    private static void Launch(Transform around, BarnItem[] items, Func<Vector3?> target)
    {
        foreach (var item in items)
        {
            if (item is null || !item.IsAlive()) continue;
            var r = ScrapRandom.Range(MinRadius, MaxRadius);
            var c = ScrapRandom.CirclePosition(r);
            var centre = around.Position;
            var piece = item;
            item._child?.SetActive(true);
            item.Transform.TweenJump(new Vector3(centre.X + c.X, centre.Y + 1f, centre.Z + c.Y), JumpPower, 1, JumpTime)
                .SetEase(Ease.Linear).SetLink(item.GameObject)
                .OnComplete(() => { if (piece.IsAlive() && piece.IsActiveAndEnabled) piece.MoveTotask = piece.StartRoutine(piece.Fly(target)); });
        }
    }

    private IEnumerator Fly(Func<Vector3?> target)
    {
        var wait = MaxWait * ScrapRandom.Range(0f, 1f);
        while (true)
        {
            wait -= Time.DeltaTime;
            if (wait <= 0f) break;
            yield return null;
        }
        // The target is fixed when the flight starts.
        if (target() is { } to)
        {
            var k = 0f;
            while (true)
            {
                var dt = Time.DeltaTime;
                k += Pull * dt * dt;
                var p = Transform.Position;
                Transform.Position = Vector3.Lerp(p, to, Math.Clamp(k, 0f, 1f));
                if (Vector3.DistanceSquared(Transform.Position, to) < ArriveSqr) break;
                yield return null;
            }
        }
        Destroy(GameObject);
    }
}
