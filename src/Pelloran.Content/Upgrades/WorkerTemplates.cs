/*
 * Creates the hidden worker slots and the manager that holds them. Build walks the Slots table and
 * calls Slot for each entry, which dresses a copy of the player's worker template in an orange
 * torso and hard hat and then attaches and fills the sequencer. All slots share the Efficiency
 * settings unless a caller passes its own.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Upgrades;

namespace Pelloran.Content.Upgrades;

/// <summary>The worker slots of City001 under their manager.</summary>
public static class WorkerTemplates
{
    public static readonly Color Torso = new(0.95f, 0.55f, 0.15f);
    public static readonly Color HardHat = new(1.0f, 0.85f, 0.10f);

    /// <summary>Offline scrap per second per unit of power, shared by every worker.</summary>
    public static readonly WorkerEfficiencySettings Efficiency = new(scrap: 1, scaleFactor: 0.5f);

    /// <summary>
    /// One worker is built per entry, in this order; the Id becomes both the object's name and the
    /// worker's _id.
    /// </summary>
    public static readonly (string Id, int Island)[] Slots =
    {
        ("c1_worker_001", 0),
        ("c1_worker_002", 1),
    };

    /// <summary>A 0.6 s burst of 14 orange and white cubes when a worker is hired.</summary>
    public static readonly Template Pop = new("WorkerPop", () => StorageTemplates.Effect("WorkerPop", 14, 0.6f,
        new ColorRange(new Color(0.95f, 0.55f, 0.15f), Color.White)));

    /// <summary>
    /// The scene is not used, and the manager gets its array only after all slots exist.
    /// </summary>
    public static WorkerManager Build(Scene scene)
    {
        _ = scene;
        var root = new GameObject("Workers");
        var manager = root.AddComponent<WorkerManager>();
        var slots = new ScrapYardNPCSequencer[Slots.Length];
        for (var i = 0; i < Slots.Length; i++) slots[i] = Slot(root.Transform, Slots[i].Id, CityType.City001, Slots[i].Island);
        manager._workers = slots;
        return manager;
    }

    /// <summary>One hidden worker slot.</summary>
    public static ScrapYardNPCSequencer Slot(Transform parent, string id, CityType city, int island, WorkerEfficiencySettings? efficiency = null)
    {
        var go = EngineObject.Instantiate(PlayerTemplates.Worker, parent);
        // Deactivated before the sequencer is added, so that component does not wake with its
        // fields still unset.
        go.SetActive(false);
        go.Name = id;
        // A model without this path or renderer keeps its own colour instead of failing; the hat
        // below is skipped in the same way.
        if (go.Transform.Find("Model/Body/Torso") is { } torso && torso.GetComponent<MeshRenderer>() is { } r) r.Material.Color = Torso;
        if (go.Transform.Find("Model/Body") is { } body)
        {
            var hat = Shapes.Node("HardHat", body, new Vector3(0, 1.82f, 0));
            Shapes.Shape("Dome", hat.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.5f, 0.3f, 0.5f), HardHat);
            Shapes.Cylinder("Brim", hat.Transform, new Vector3(0, -0.02f, 0.04f), 0.3f, 0.03f, HardHat);
        }
        var worker = go.AddComponent<ScrapYardNPCSequencer>();
        worker._id = id;
        worker._city = city;
        worker._islandNo = island;
        // Null means the shared settings, which is what Build relies on.
        worker._efficiencySettings = efficiency ?? Efficiency;
        worker._popEffect = Pop;
        return worker;
    }
}
