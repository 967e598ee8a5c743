using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>At each swing start, checks that a pile area is still within reach and otherwise puts the hammer away.</summary>
public sealed class CharacterSwingHammer : Behaviour
{
    /// <summary>Reach of the swing check around the character's root, in world units.</summary>
    public const float Reach = 1.5f;

    public Transform Self { get; private set; } = null!;
    public CharacterNavigator Navigator { get; private set; } = null!;

    protected override void Awake()
    {
        Self = Transform;
        Navigator = GetComponent<CharacterNavigator>()
            ?? throw new InvalidOperationException($"{Transform.Path}: CharacterSwingHammer needs a CharacterNavigator beside it");
    }

    // Kept between swings, and grown while a query fills it, so no overlap is left out.
    private Collider[] _hits = new Collider[16];

    public void StartHammerSwing()
    {
        int n;
        while ((n = Physics.OverlapSphereNonAlloc(Self.Position, Reach, _hits, LayerMask.AllLayers, QueryTriggerInteraction.Collide)) == _hits.Length)
            _hits = new Collider[_hits.Length * 2];
        if (n == 0) return;
        var isPlayer = Navigator.IsPlayerTagged;
        var count = 0;
        // Every overlap counts: a crowd of nearby colliders must not hide the hit area.
        for (var i = 0; i < n; i++)
        {
            if (_hits[i].TryGetComponent<IHammerArea>(out var area) && (isPlayer || !area.PlayerOnly)) count++;
        }
        Array.Clear(_hits, 0, n);
        if (count > 0) return;
        Navigator.EquipTool(ToolKind.None);
        Navigator.StayingArea = AreaType.None;
    }

    /// <summary>Every collider (triggers included, all layers) within reach, or null when there is none.</summary>
    public Collider[]? GetHitObjects()
    {
        var hits = Physics.OverlapSphere(Self.Position, Reach, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        return hits.Length == 0 ? null : hits;
    }
}
