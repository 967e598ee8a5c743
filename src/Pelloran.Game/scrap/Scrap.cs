using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>
/// One scrap pile. Its hit points and drop per unit of power are base-ten decimals, so a power of 1.1 takes
/// exactly 1.1 off and the rounding of every hit is the same on every machine.
/// </summary>
public sealed partial class Scrap : Behaviour
{
    // Set by the content when it builds the pile.
    internal GameObject? _root;
    internal Transform? _effectRoot;
    internal Template? _hammerHitEffect;
    internal Template? _explosionEffect;
    internal NavObstacle?[] _obstacles = Array.Empty<NavObstacle?>();
    internal GameObject?[] _parts = Array.Empty<GameObject?>();
    internal GameObject? _goldEffect;

    public int TotalHp { get; private set; }
    public int TotalDrop { get; private set; }
    public decimal HP { get; private set; }

    /// <summary>Scrap units released since the pile was last shown.</summary>
    public int Drop { get; private set; }

    public bool IsBroken => HP <= 0m;

    /// <summary>Units per unit of power, rounded at decimal's last digit (no exact fraction): 100/3 × 3 gives 100.</summary>
    public decimal OneHitDrop => TotalHp > 0 ? (decimal)TotalDrop / TotalHp : 0m;

    public IReadOnlyList<GameObject?> Parts => _parts;
    public IReadOnlyList<NavObstacle?> Obstacles => _obstacles;
    public GameObject? Root => _root;

    /// <summary>Why this pile cannot be run, or null when it can.</summary>
    public string? Problem()
    {
        if (_parts.Length == 0) return $"{Transform.Path}: the pile has no parts";
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i] is null) return $"{Transform.Path}: part {i} is missing";
        if (_obstacles.Length < _parts.Length)
            return $"{Transform.Path}: {_obstacles.Length} obstacles for {_parts.Length} parts";
        return null;
    }

    protected override void Awake() => Hide();

    public void Show(ScrapSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        TotalHp = settings.HitPoint;
        TotalDrop = settings.TotalDrop;
        HP = TotalHp;
        Drop = 0;
        _root?.SetActive(true);
        foreach (var o in _obstacles) if (o is not null) o.Enabled = true;
        foreach (var p in _parts) p?.SetActive(true);
        _goldEffect?.SetActive(true);
        FreeTrapped();
    }

    /// <summary>How far a character shut inside a pile that came back may be moved to reach free ground.</summary>
    public const float FreeReach = 3f;

    /// <summary>
    /// A pile that comes back around a character would shut it in: every step it tries lands inside an obstacle.
    /// Such a character is moved to the nearest point clear of the pile, so it can walk away at once.
    /// </summary>
    private void FreeTrapped()
    {
        // Many piles come back at once when a yard loads: walking the whole scene for each would cost more than the piles.
        var agents = NavMesh.EnabledAgents;
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.IsActiveAndEnabled) continue;
            var at = agent.Transform.Position;
            // Only a character whose centre the pile covers is shut in; one beside it finds clear ground itself.
            if (!InsideObstacles(at)) continue;
            agent.WarpClear(at, FreeReach);
        }
    }

    /// <summary>Whether the ground point under <paramref name="world"/> lies inside an enabled obstacle of this pile.</summary>
    public bool InsideObstacles(Vector3 world)
    {
        foreach (var o in _obstacles)
        {
            if (o is not { Enabled: true } || !o.GameObject.ActiveInHierarchy) continue;
            var local = o.Transform.InverseTransformPoint(world) - o.Center;
            if (MathF.Abs(local.X) < o.Size.X / 2 && MathF.Abs(local.Z) < o.Size.Z / 2) return true;
        }
        return false;
    }

    public void Hide()
    {
        _root?.SetActive(false);
        foreach (var o in _obstacles) if (o is not null) o.Enabled = false;
        _goldEffect?.SetActive(false);
    }

    /// <summary>
    /// Takes one hit: the units it releases (capped at what the pile still holds) are counted into
    /// <see cref="Drop"/>, and the hit points fall by the power, rounded to 2 places, not below 0.
    /// </summary>
    public int TakeHit(decimal power)
    {
        // A power below 0 (an edited save) would release negative units and heal the pile.
        if (power < 0m) power = 0m;
        var n = UnitsFor(OneHitDrop, power, TotalDrop - Drop);
        Drop += n;
        HP = Math.Max(0m, Math.Round(HP - power, 2, MidpointRounding.ToEven));
        return n;
    }

    /// <summary>floor(oneHitDrop × power), at most <paramref name="left"/>.</summary>
    internal static int UnitsFor(decimal oneHitDrop, decimal power, int left)
    {
        if (left <= 0 || power <= 0m || oneHitDrop <= 0m) return 0;
        // Past this power the product would only overflow decimal; the cap applies anyway.
        if (power > left / oneHitDrop + 1m) return left;
        var units = decimal.Floor(oneHitDrop * power);
        return units >= left ? left : (int)units;
    }

    public void Vanish(bool visibleEffect, bool playSound)
    {
        if (visibleEffect)
        {
            if (playSound) SoundController.Instance?.PlaySE(SE.BreakScrap);
            PlayEffect(_explosionEffect, Transform.Position);
            PlayEffect(_hammerHitEffect, (_effectRoot ?? Transform).Position);
        }
        Hide();
    }

    public void Damage(bool visibleEffect, bool playSound)
    {
        if (visibleEffect) PlayEffect(_hammerHitEffect, (_effectRoot ?? Transform).Position);
        if (_parts.Length == 0) return;
        var share = TotalDrop / _parts.Length;
        var last = _parts.Length - 1;
        for (var k = 0; k < last; k++)
            if ((long)Drop >= (long)(k + 1) * share) BreakPart(k, visibleEffect, playSound);
        if (Drop == TotalDrop) BreakPart(last, visibleEffect, playSound);
    }

    private void BreakPart(int k, bool visibleEffect, bool playSound)
    {
        if (_parts[k] is not { ActiveSelf: true } part) return;
        if (visibleEffect)
        {
            if (playSound) SoundController.Instance?.PlaySE(SE.BreakScrap);
            PlayEffect(_explosionEffect, part.Transform.Position);
        }
        part.SetActive(false);
        if (k < _obstacles.Length && _obstacles[k] is { } obstacle) obstacle.Enabled = false;
    }

    /// <summary>
    /// How <paramref name="units"/> released by one hit are dealt, one at a time in turn, onto
    /// min(units, <paramref name="pieceLimit"/>) pieces: 33 on 6 pieces gives 6, 6, 6, 5, 5, 5.
    /// </summary>
    public static int[] DealUnits(int units, int pieceLimit)
    {
        var k = Math.Min(Math.Max(0, units), Math.Max(0, pieceLimit));
        var amounts = new int[k];
        if (k == 0) return amounts;
        for (var i = 0; i < k; i++) amounts[i] = units / k + (i < units % k ? 1 : 0);
        return amounts;
    }

    static partial void PlayEffect(Template? effect, System.Numerics.Vector3 position);
}
