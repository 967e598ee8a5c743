/*
 * Describes the pooled pickups as templates and turns them into a filled pool. Each builder makes
 * a root that carries the trigger and the aliveness component, with the visible parts on a Model
 * child that starts hidden. The golden items share CoinItem, which also stamps their kind, and
 * both they and the hammer get their spin and wider trigger from Pickup. Build creates the pool
 * component, then Fill copies the templates under one holder per sort and puts the copies'
 * components in the pool's lists.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>The scene's drop pool: scrap pieces, golden items and the golden hammer pickup.</summary>
public static class DropPoolTemplates
{
    /// <summary>Pieces placed in the scene; the pool copies one more only when all of them fly.</summary>
    public const int ScrapPieces = 40;

    /// <summary>
    /// GoldenDialogTemplates reads this too, so a change here recolours the dialog pictures along
    /// with the pickups.
    /// </summary>
    public static readonly Color GoldenColor = new(1f, 0.78f, 0.15f);

    /// <summary>A 0.25 rust cube with a small trigger.</summary>
    public static readonly Template ScrapPiece = new("ScrapPiece", () =>
    {
        var go = new GameObject("ScrapPiece");
        var model = Shapes.Box("Model", go.Transform, Vector3.Zero, new Vector3(0.25f), ScrapEffects.Rust).GameObject;
        // Pooled objects wait hidden until they are taken and shown.
        model.SetActive(false);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // The cube's faces lie 0.125 from its centre, so the trigger reaches 0.075 beyond each
        // face.
        trigger.Radius = 0.2f;
        var aliveness = go.AddComponent<DropItemAliveness>();
        aliveness._child = model;
        aliveness._collider = trigger;
        return go;
    });

    public static readonly Template Ingot = CoinItem(nameof(GoldenItemType.Ingot), GoldenItemType.Ingot, parent =>
        Shapes.Box("Bar", parent, new Vector3(0, 0.2f, 0), new Vector3(0.7f, 0.3f, 0.35f), GoldenColor));

    public static readonly Template Trophy = CoinItem(nameof(GoldenItemType.Trophy), GoldenItemType.Trophy, parent =>
    {
        // Parts are placed by their centres: the base fills heights 0 to 0.2, the stem 0.2 to 0.5,
        // and the cup 0.4 to 0.9, overlapping the stem by 0.1 so no gap shows.
        Shapes.Cylinder("Base", parent, new Vector3(0, 0.1f, 0), 0.25f, 0.2f, GoldenColor);
        Shapes.Cylinder("Stem", parent, new Vector3(0, 0.35f, 0), 0.07f, 0.3f, GoldenColor);
        Shapes.Sphere("Cup", parent, new Vector3(0, 0.65f, 0), 0.25f, GoldenColor);
    });

    /// <summary>
    /// The enum member is lower case, so nameof gives this template and its root object the name
    /// "jewelry", unlike the other two.
    /// </summary>
    public static readonly Template Jewelry = CoinItem(nameof(GoldenItemType.jewelry), GoldenItemType.jewelry, parent =>
    {
        Shapes.Sphere("Gem", parent, new Vector3(0, 0.35f, 0), 0.22f, new Color(0.3f, 0.85f, 0.9f));
        Shapes.Cylinder("Ring", parent, new Vector3(0, 0.1f, 0), 0.3f, 0.08f, GoldenColor);
    });

    public static readonly Template GoldenHammer = new("GoldenHammer", () =>
    {
        var go = new GameObject("GoldenHammer");
        var model = Shapes.Node("Model", go.Transform, Vector3.Zero);
        Shapes.Box("Handle", model.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.1f, 0.8f, 0.1f), new Color(0.55f, 0.35f, 0.2f));
        Shapes.Box("Head", model.Transform, new Vector3(0, 0.85f, 0), new Vector3(0.5f, 0.25f, 0.25f), GoldenColor);
        var aliveness = go.AddComponent<DropItemAliveness>();
        aliveness._child = model;
        aliveness._collider = Pickup(go, model);
        model.SetActive(false);
        return go;
    });

    /// <summary>Builds the pool and its objects under a new root object.</summary>
    public static DropItemPool Build(Transform? parent = null)
    {
        var go = new GameObject("DropItemPool", parent);
        var pool = go.AddComponent<DropItemPool>();
        // Repeat yields the same template 40 times and Fill makes a separate copy for each, so the
        // pool starts with 40 pieces, 1 hammer and 3 golden items.
        pool._scrap._parent = Fill(pool._scrap._items, "Scraps", go.Transform, Enumerable.Repeat(ScrapPiece, ScrapPieces));
        pool._goldenHammer._parent = Fill(pool._goldenHammer._items, "GoldenHammers", go.Transform, new[] { GoldenHammer });
        pool._goldenItem._parent = Fill(pool._goldenItem._items, "GoldenItems", go.Transform, new[] { Ingot, Trophy, Jewelry });
        return pool;
    }

    /// <summary>
    /// T follows from the pool's list, and each template's root must carry that component: the
    /// null-forgiving mark checks nothing, so a template without it would put null in the list.
    /// </summary>
    private static Transform Fill<T>(List<T> items, string name, Transform parent, IEnumerable<Template> templates)
        where T : DropItemAliveness
    {
        var holder = new GameObject(name, parent).Transform;
        foreach (var template in templates)
            items.Add(EngineObject.Instantiate(template, holder).GetComponent<T>()!);
        return holder;
    }

    private static Template CoinItem(string name, GoldenItemType kind, Action<Transform> model) => new(name, () =>
    {
        var go = new GameObject(name);
        var child = Shapes.Node("Model", go.Transform, Vector3.Zero);
        model(child.Transform);
        var aliveness = go.AddComponent<DropCoinItemAliveness>();
        aliveness._kind = kind;
        aliveness._child = child;
        aliveness._collider = Pickup(go, child);
        child.SetActive(false);
        return go;
    });

    private static SphereCollider Pickup(GameObject go, GameObject model)
    {
        // The spin goes on the model and the trigger on the root, so the pickup area stays put
        // while the picture turns.
        model.AddComponent<ItemRotator>().Speed = new Vector3(0, 1, 0);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.75f;
        return trigger;
    }
}
