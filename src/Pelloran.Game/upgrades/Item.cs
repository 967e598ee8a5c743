using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Upgrades;

/// <summary>
/// A flying scrap piece that shows a transfer: copies jump around a character and fly into a target, then
/// remove themselves. They credit nothing; the caller does.
/// </summary>
public sealed class Item : Behaviour
{
    public const float JumpPower = 5f;
    public const float JumpTime = 0.5f;
    public const float MinRadius = 2f;
    public const float MaxRadius = 4f;
    public const float MaxWait = 0.2f;

    /// <summary>Growth of the flight's step fraction per squared second of frame time.</summary>
    public const float Pull = 39.2f;

    /// <summary>Squared distance at which a piece has arrived.</summary>
    public const float ArriveSqr = 0.1f;

    // Set by the content: the visible model, hidden until the jump.
    internal GameObject? _child;

    // The flight, stepped once a frame; no flight while the piece still jumps.
    private Transform? _target;
    private bool _playSE;
    private bool _waiting;
    private float _wait;
    private float _s;

    /// <summary>True while the piece flies into its target (after its jump).</summary>
    public bool MoveTask { get; private set; }

    /// <summary>One jump of a piece to its landing spot.</summary>
    public sealed class JumpParam
    {
        public Vector3 Pos;
        public float Power;
        public int Count;
        public float Duration;
        public Action? Callback;
    }

    protected override void Awake()
    {
        if (_child is not null) _child.SetActive(false);
    }

    /// <summary>Makes <paramref name="count"/> active copies of the template under <paramref name="parent"/> at <paramref name="worldPos"/>.</summary>
    public static Item[] Copy(Template template, Transform? parent, Vector3 worldPos, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (count <= 0) return Array.Empty<Item>();
        var items = new Item[count];
        for (var i = 0; i < count; i++)
        {
            var go = EngineObject.Instantiate(template, parent);
            go.Transform.Position = worldPos;
            go.SetActive(true);
            items[i] = go.GetComponent<Item>() ?? go.AddComponent<Item>();
        }
        return items;
    }

    /// <summary>Plays the pop once and sends every piece around <paramref name="target"/> and into it, with the arrival sound.</summary>
    public static void MoveToTarget(Transform target, Item[] items)
    {
        ArgumentNullException.ThrowIfNull(target);
        SoundController.Instance?.PlaySE(SE.PopScraps);
        Launch(target, target, items, playSE: true);
    }

    /// <summary>Sends every piece around <paramref name="character"/> and on into <paramref name="target"/>, silently.</summary>
    public static void MoveToTarget(CharacterNavigator character, Transform target, Item[] items)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(target);
        Launch(character.Transform, target, items, playSE: false);
    }

    private static void Launch(Transform around, Transform target, Item[]? items, bool playSE)
    {
        if (items is null) return;
        foreach (var item in items)
        {
            if (item is null || !item.IsAlive()) continue;
            var r = ScrapRandom.Range(MinRadius, MaxRadius);
            var c = GetCirclePosition(r);
            var centre = around.Position;
            var piece = item;
            item.Jump(new JumpParam
            {
                Pos = new Vector3(centre.X + c.X, centre.Y + 1f, centre.Z + c.Y),
                Power = JumpPower,
                Count = 1,
                Duration = JumpTime,
                Callback = () => piece.MoveToTarget(target, playSE),
            });
        }
    }

    /// <summary>A point on a circle of <paramref name="radius"/> in a whole-degree direction.</summary>
    public static Vector2 GetCirclePosition(float radius) => ScrapRandom.CirclePosition(radius);

    /// <summary>Shows the model and jumps to the landing spot; the callback runs when the jump ends.</summary>
    public void Jump(JumpParam p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (_child is not null) _child.SetActive(true);
        var callback = p.Callback;
        Transform.TweenJump(p.Pos, p.Power, p.Count, p.Duration).SetEase(Ease.Linear).SetLink(GameObject)
            .OnComplete(() => callback?.Invoke());
    }

    /// <summary>Starts the flight into <paramref name="target"/> at once.</summary>
    public void MoveToTarget(Transform target, bool playSE)
    {
        _target = target;
        _playSE = playSE;
        _waiting = true;
        _wait = ScrapRandom.Range(0f, 1f) * MaxWait;
        _s = 0f;
        MoveTask = true;
    }

    protected override void Update()
    {
        if (!MoveTask) return;
        if (Step(Time.DeltaTime)) Destroy(GameObject);
    }

    // One step of the flight; true when it has arrived.
    private bool Step(float dt)
    {
        if (_waiting)
        {
            _wait -= dt;
            if (_wait > 0f) return false;
            _waiting = false;
            _s = 0f;
        }
        // A target gone meanwhile ends the flight where it is.
        if (_target is null || !_target.IsAlive()) return true;
        _s += Pull * dt * dt;
        var p = Transform.Position;
        var q = _target.Position;
        Transform.Position = Vector3.Lerp(p, q, Math.Clamp(_s, 0f, 1f));
        if (Vector3.DistanceSquared(p, q) >= ArriveSqr) return false;
        if (_playSE) SoundController.Instance?.PlaySE(SE.GetScrap);
        return true;
    }
}
