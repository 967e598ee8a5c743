/*
 * Spawn loads the hit points and the scrap total and shows the parts. Each Damage call then lowers
 * HP, compares it with the threshold of the part at Current, and returns the pooled pieces to its
 * caller. Current is the shared cursor: it picks the next part to go and the point where pieces
 * appear, and once past the last part it lets Break destroy the object. Damage does not destroy
 * the wreck itself, so Break has to be called separately.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// An older wreck: parts knocked off in order as its hit points fall past their thresholds, releasing the hit's
/// whole units of scrap on pooled pieces.
/// </summary>
public sealed class Scrapper : Behaviour
{
    public const int SmokeMax = 5;

    /// <summary>Milliseconds between the spawn effect and the parts showing.</summary>
    public const int SpawnRevealMs = 300;

    internal PunchAnimator _punch = new();
    internal ScrapedObject[] _scrapedObjects = Array.Empty<ScrapedObject>();
    internal Template? _spawnEffect;
    internal Template? _explosionEffect;
    internal Template? _smokeEffect;
    internal Template? _debriEffect;
    internal Transform? _effectRoot;

    public decimal TotalHP { get; private set; }
    public decimal HP { get; private set; }
    /// <summary>
    /// Units released per point of hit power, before rounding down and the cap of what is left.
    /// </summary>
    public int OneHitDrop { get; private set; }
    public int DropCount { get; private set; }
    public int Current { get; private set; }
    public int TotalDrop { get; private set; }
    public int SmokeCount { get; private set; }

    public IReadOnlyList<ScrapedObject> Parts => _scrapedObjects;

    /// <summary>
    /// A wreck with no parts is ready from the start, so hits on it knock nothing off.
    /// </summary>
    public bool IsReadyBreaking => Current >= _scrapedObjects.Length;

    /// <summary>
    /// Null once the last part is gone or when the part has no effect point; Damage then falls back
    /// to the wreck's own position.
    /// </summary>
    public Transform? EffectPoint => Current < _scrapedObjects.Length ? _scrapedObjects[Current].EffectPoint : null;

    protected override void Awake()
    {
        foreach (var part in _scrapedObjects) part.GameObject.SetActive(false);
    }

    public void Spawn(decimal hp, int hitDrop, int totalDrop, bool effect)
    {
        TotalHP = HP = hp;
        TotalDrop = totalDrop;
        OneHitDrop = hitDrop;
        DropCount = 0;
        Current = 0;
        SmokeCount = 0;
        Reveal(effect).Forget();
    }

    /// <summary>
    /// Without an effect to play this finishes inside Spawn; otherwise Spawn returns first and the
    /// parts show after the delay, unless the wreck is destroyed meanwhile and the token cancels
    /// the wait.
    /// </summary>
    private async Task Reveal(bool effect)
    {
        if (effect && _spawnEffect is not null)
        {
            VFXStarter.PlayAndAutoDestroy(_spawnEffect, Vector3.Zero, _effectRoot ?? Transform);
            await GameTask.DelayMilliseconds(SpawnRevealMs, ct: DestroyToken);
        }
        foreach (var part in _scrapedObjects) part.GameObject.SetActive(true);
    }

    /// <summary>The threshold below which part <paramref name="k"/> goes.</summary>
    public decimal Threshold(int k) => TotalHP - TotalHP * Step * (k + 1);

    /// <summary>
    /// The share of TotalHP per part, rounded to two decimals, so the last threshold is seldom
    /// exactly 0. With 100 HP, 3 parts give 0.33 and thresholds 67, 34, 1; 6 parts give 0.17 and a
    /// last threshold of -2.
    /// </summary>
    private decimal Step => _scrapedObjects.Length == 0 ? 0 : Math.Round(1m / _scrapedObjects.Length, 2, MidpointRounding.ToEven);

    /// <summary>One hit of <paramref name="power"/>: the pieces carrying what it released, at most <paramref name="limit"/> plus the rest when the last part goes.</summary>
    public DropItem[] Damage(decimal power, int limit, bool visible)
    {
        // A power at or below 0 (an edited save) would release negative units and heal the wreck.
        power = Math.Max(0m, power);
        // The cap by what is left comes before the cast, so a huge power cannot overflow the int.
        // With OneHitDrop 3 and power 1.5, 4.5 becomes 4 units.
        var units = (int)Math.Min(Math.Floor(OneHitDrop * power), TotalDrop - DropCount);
        units = Math.Max(0, units);
        DropCount += units;
        HP = Math.Round(HP - power, 2, MidpointRounding.ToEven);
        // Read before any part is knocked off, because KnockOff moves EffectPoint on to the next
        // part.
        var at = EffectPoint?.Position ?? Transform.Position;

        if (!IsReadyBreaking && HP > Threshold(Current))
        {
            // The count restarts with each part, and smoke ignores the visible flag, unlike the
            // debris and the punch below.
            if (SmokeCount < SmokeMax && _smokeEffect is not null && EffectPoint is { } point)
            {
                VFXStarter.PlayAndAutoDestroy(_smokeEffect, Vector3.Zero, point);
                SmokeCount++;
            }
            if (visible)
            {
                if (_debriEffect is not null) VFXStarter.PlayAndAutoDestroy(_debriEffect, at);
                _punch.Play();
            }
        }
        else if (!IsReadyBreaking)
        {
            // Reaching a threshold exactly drops the current part, but further parts need HP
            // strictly below theirs. With 4 parts and 100 HP, a first hit of 50 passes 75 and
            // stops at 50, so one part goes.
            KnockOff(visible);
            while (!IsReadyBreaking && HP < Threshold(Current)) KnockOff(visible);
        }
        // Catches a last part whose threshold is 0 or negative, which the strict comparison above
        // leaves standing at 0 HP.
        if (HP <= 0 && !IsReadyBreaking) KnockOff(true);

        var pieces = new List<DropItem>();
        foreach (var amount in Scrap.DealUnits(units, limit))
            if (TakePiece(at) is { } piece) { piece.Amount = amount; pieces.Add(piece); }
        // The remainder counts as released only if a piece was obtained; otherwise DropCount stays
        // short and a later hit tries again. With 7 of 10 released, the last piece carries 3.
        if (IsReadyBreaking && DropCount < TotalDrop && TakePiece(at) is { } last)
        {
            last.Amount = TotalDrop - DropCount;
            DropCount = TotalDrop;
            pieces.Add(last);
        }
        return pieces.ToArray();
    }

    private void KnockOff(bool explode)
    {
        var part = _scrapedObjects[Current];
        if (explode && _explosionEffect is not null) VFXStarter.PlayAndAutoDestroy(_explosionEffect, part.EffectPoint?.Position ?? part.Transform.Position);
        part.GameObject.SetActive(false);
        Current++;
        SmokeCount = 0;
    }

    /// <summary>Destroys the wreck once no part is left.</summary>
    public void Break()
    {
        if (IsReadyBreaking) Destroy(GameObject);
    }

    /// <summary>
    /// Returns null when the pool gives no piece, and Damage then leaves that piece out of its
    /// result.
    /// </summary>
    private static DropItem? TakePiece(Vector3 position)
    {
        var aliveness = DropItemPool.GetScrap(1f);
        if (aliveness is null) return null;
        var item = aliveness.GameObject.AddComponent<DropItem>();
        aliveness.Transform.Position = position;
        return item;
    }

    /// <summary>The jolt of a wreck hit that knocks nothing off.</summary>
    public sealed class PunchAnimator
    {
        internal Transform? _target;
        internal Vector3 _punchScale;
        internal float _duration;

        public Vector3? DefaultScale { get; private set; }
        public Tween Tween { get; private set; }

        public void Play()
        {
            if (_target is null || !_target.IsAlive()) return;
            DefaultScale ??= _target.LocalScale;
            if (Tween.IsActive && Tween.IsPlaying)
            {
                // A punch cut short leaves the scale mid-jolt, so it is reset to the scale stored
                // at the first play; otherwise quick hits would add up to a lasting distortion.
                Tween.Kill();
                _target.LocalScale = DefaultScale.Value;
            }
            Tween = _target.TweenPunchScale(_punchScale, _duration, 10, 1f);
        }
    }
}
