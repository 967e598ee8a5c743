/*
 * Builds scrap piles, pooled pieces and a drop pool directly from game objects, filling the
 * components' underscore fields by hand. The piece and coin templates describe single items, and
 * BuildPool instantiates them under one parent per kind and lists the resulting components. A
 * field added to one of these components has to be filled here as well if tests depend on it.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>Piles, pools and grounds built in code, the way the content authors them but with only what a test needs.</summary>
internal static class ScrapFixtures
{
    /// <summary>
    /// The arguments are total drop first, but ScrapSettings takes hit points first, so they swap
    /// places here: Pile(12, 4) is named Pile12/4, has 4 hit points and drops 12.
    /// </summary>
    public static ScrapSettings Pile(int totalDrop, int hitPoint) => new($"Pile{totalDrop}/{hitPoint}", hitPoint, totalDrop);

    /// <summary>A pile with <paramref name="parts"/> parts, one obstacle each, hidden as a new pile is.</summary>
    public static Pelloran.Scrap.Scrap BuildPile(string name, int parts = 3, Transform? parent = null, int? obstacles = null)
    {
        // The parts and obstacles go under Root, while EffectRoot sits beside it and so does not
        // belong to what Root carries. Passing obstacles makes the two arrays differ in length;
        // left null, there is one obstacle for each part.
        var go = new GameObject(name, parent);
        var root = new GameObject("Root", go.Transform);
        var pile = go.AddComponent<Pelloran.Scrap.Scrap>();
        pile._root = root;
        pile._effectRoot = new GameObject("EffectRoot", go.Transform).Transform;
        pile._parts = new GameObject?[parts];
        pile._obstacles = new NavObstacle?[obstacles ?? parts];
        for (var i = 0; i < parts; i++) pile._parts[i] = new GameObject($"Part{i}", root.Transform);
        for (var i = 0; i < pile._obstacles.Length; i++)
            pile._obstacles[i] = new GameObject($"Obstacle{i}", root.Transform).AddComponent<NavObstacle>();
        return pile;
    }

    /// <summary>A template of one scrap piece: a root with the pooled state and a visible child.</summary>
    public static Template PieceTemplate(string name = "ScrapPiece") => new(name, () =>
    {
        var go = new GameObject(name);
        var child = new GameObject("Model", go.Transform);
        var collider = go.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.2f;
        var aliveness = go.AddComponent<DropItemAliveness>();
        aliveness._child = child;
        aliveness._collider = collider;
        return go;
    });

    /// <summary>
    /// Unlike a scrap piece, a coin item gets no collider; its kind is what tells one look from
    /// another.
    /// </summary>
    public static Template CoinItemTemplate(string name, GoldenItemType kind) => new(name, () =>
    {
        var go = new GameObject(name);
        var child = new GameObject("Model", go.Transform);
        var aliveness = go.AddComponent<DropCoinItemAliveness>();
        aliveness._child = child;
        aliveness._kind = kind;
        return go;
    });

    /// <summary>A pool with <paramref name="pieces"/> scrap pieces, one golden hammer and the given golden looks.</summary>
    public static DropItemPool BuildPool(int pieces = 2, params (string Name, GoldenItemType Kind)[] looks)
    {
        var go = new GameObject("DropItemPool");
        var pool = go.AddComponent<DropItemPool>();
        var scrapParent = new GameObject("Scraps", go.Transform).Transform;
        var piece = PieceTemplate();
        pool._scrap._parent = scrapParent;
        // Each entry is a separate instance of the one template, so using one piece leaves the
        // others free. With pieces at 0 the scrap list stays empty.
        for (var i = 0; i < pieces; i++)
            pool._scrap._items.Add(EngineObject.Instantiate(piece, scrapParent).GetComponent<DropItemAliveness>()!);
        var hammerParent = new GameObject("Hammers", go.Transform).Transform;
        pool._goldenHammer._parent = hammerParent;
        pool._goldenHammer._items.Add(EngineObject.Instantiate(PieceTemplate("GoldenHammer"), hammerParent).GetComponent<DropItemAliveness>()!);
        var itemParent = new GameObject("Items", go.Transform).Transform;
        pool._goldenItem._parent = itemParent;
        // A call without looks still gets one Ingot, so the golden item list is not left empty.
        if (looks.Length == 0) looks = new[] { ("Ingot", GoldenItemType.Ingot) };
        foreach (var (name, kind) in looks)
            pool._goldenItem._items.Add(EngineObject.Instantiate(CoinItemTemplate(name, kind), itemParent).GetComponent<DropCoinItemAliveness>()!);
        return pool;
    }

    public static Vector3 Scale(Transform t) => t.LocalScale;
}
