using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// A pile group, as far as the hammer needs one until the yards arrive: a character staying in its area
/// takes up the hammer, and each hit is logged and shows the hit effect.
/// </summary>
public sealed partial class ScrapGroup : Behaviour
{
    internal Collider? _area;

    /// <summary>Hits taken so far.</summary>
    public int HitCount { get; private set; }

    public bool HasScrap => true;

    protected override void Awake() => _area ??= GetComponent<Collider>();

    protected override void OnTriggerStay(Collider other)
    {
        if (!CharacterNavigator.TryGetPlayer(other, out var character) && !CharacterNavigator.TryGetNpc(other, out character)) return;
        character.EquipTool(ToolKind.Hammer);
        character.StayingArea = AreaType.SclapYard;
    }

    public void OnHammerHit(CharacterNavigator character)
    {
        HitCount++;
        Log.Info($"{Transform.Path}: hammer hit by {character.Name} with power {character.GetHammerPower().ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var point = _area is BoxCollider box ? box.Transform.TransformPoint(box.Center) : Transform.Position;
        character.PlayEffect(0, point);
    }
}
