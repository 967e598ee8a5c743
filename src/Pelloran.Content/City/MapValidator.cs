/*
 * Looks for faults in a city layout by indexing its blocks by position and then simulating the
 * unlocking. Validate gathers messages in one shared list through four stages: the rows, their
 * links, a play-through in Play, and the anchors in CheckAnchors. The order matters, because links
 * may point at later blocks and the car routes need the Open flags that Play leaves behind.
 * Nothing stops at the first fault, so one run can report many.
 */
using Pelloran.City;

namespace Pelloran.Content.City;

/// <summary>
/// Checks a city layout and its anchor table without a scene: every message names the cell it is about.
/// It plays the map through by its rules, so a layout that strands a lock fails here, not in play.
/// </summary>
public static class MapValidator
{
    /// <summary>
    /// The highest Cost a lock may have to count as payable at the start of play; the bound is
    /// inclusive, so a lock of 5 qualifies.
    /// </summary>
    public const int StartCoinsMax = 5;

    /// <summary>
    /// Joins a layout row with its island's index and the simulation's Open flag. The row itself is
    /// not changed; Play writes only Open.
    /// </summary>
    private sealed class Cell
    {
        public required IslandSettings.BlockData Row;
        public required int Island;
        public bool Open;
        public int X => Row.BlockPlace.X;
        public int Y => Row.BlockPlace.Y;
        public override string ToString() => $"({X},{Y})";
    }

    /// <summary>
    /// An empty list means that no check found a fault. The messages are in the order of the
    /// stages, not sorted by cell.
    /// </summary>
    public static IReadOnlyList<string> Validate(IslandLayout layout, IReadOnlyList<MapAnchor> anchors)
    {
        var errors = new List<string>();
        var cells = new Dictionary<(int, int), Cell>();
        // Islands are stacked along y, and block places are in city coordinates. If island 0 has
        // height 10 it holds y 0 to 9, and island 1 starts at y 10. X starts from 0 on each
        // island.
        var originY = 0;
        for (var i = 0; i < layout.Islands.Count; i++)
        {
            var island = layout.Islands[i];
            foreach (var row in island.Blocks)
            {
                var p = row.BlockPlace;
                if (cells.ContainsKey((p.X, p.Y))) errors.Add($"{p}: two blocks at one position");
                if (p.X < 0 || p.X >= island.Width || p.Y < originY || p.Y >= originY + island.Height)
                    errors.Add($"{p}: outside island {i} ({island.Width}×{island.Height} from y {originY})");
                if (row.LockType == BlockLockType.Lock && row.Cost < 1) errors.Add($"{p}: a lock must cost at least 1");
                if (row.RoadType != "0" && RoadModelSetter.GetIndex(row.RoadType) == RoadType.None) errors.Add($"{p}: unknown road \"{row.RoadType}\"");
                // On a duplicate position the later row replaces the earlier, so the remaining
                // stages see only the last one.
                cells[(p.X, p.Y)] = new Cell { Row = row, Island = i };
            }
            originY += island.Height;
        }

        // A second pass, since a link may name a block of an island that the first loop had not
        // reached yet.
        foreach (var c in cells.Values)
        {
            foreach (var l in c.Row.Link)
                if (!cells.ContainsKey((l.X, l.Y))) errors.Add($"{c}: link {l} names no block");
            if (c.Row.LockType != BlockLockType.ConnectLock) continue;
            if (c.Row.ConnectLink is not { } cl || !cells.TryGetValue((cl.X, cl.Y), out var target))
            {
                errors.Add($"{c}: connect lock without a block to open it");
                continue;
            }
            // Linking to another connect lock is refused here, so an accepted one hangs directly
            // on a block that is open from the start or can be bought.
            if (target.Island != c.Island || target.Row.LockType is not (BlockLockType.Lock or BlockLockType.Unlock))
                errors.Add($"{c}: connect lock must link to a lock or open block of its own island, not {target}");
        }

        // Has to run before CheckAnchors, which measures routes over the cells opened here.
        Play(cells, anchors, errors);
        CheckAnchors(layout, cells, anchors, errors);
        return errors;
    }

    /// <summary>
    /// Opens the free blocks, checks the buyer, then buys locks until none is left to buy. Coins
    /// are not counted; Cost only decides the order. What is still closed at the end is reported.
    /// </summary>
    private static void Play(Dictionary<(int, int), Cell> cells, IReadOnlyList<MapAnchor> anchors, List<string> errors)
    {
        foreach (var c in cells.Values) c.Open = c.Row.LockType == BlockLockType.Unlock;
        OpenConnected(cells);

        // Goes by reach and price alone. The buyer's lock must be the only entry: a second lock of
        // cost 5 beside an open block makes two, and the message lists both.
        var atStart = cells.Values.Where(c => IsPayable(c, cells) && c.Row.Cost <= StartCoinsMax).ToList();
        var buyer = anchors.FirstOrDefault(a => a.Kind == AnchorKind.ScrapBuyer);
        if (buyer is null) errors.Add("no scrap buyer on the map");
        else if (atStart.Count != 1 || atStart[0].X != buyer.X || atStart[0].Y != buyer.Y)
            errors.Add($"({buyer.X},{buyer.Y}): the buyer's must be the one lock payable at start within {StartCoinsMax} coins"
                       + (atStart.Count > 0 ? $"; payable: {string.Join(" ", atStart)}" : ""));

        // Each bought lock adds one level, while connected blocks add none. A lock with LimitLv 3
        // therefore needs two purchases before it.
        var level = 1;
        while (true)
        {
            // Picks the cheapest, with ties settled by y and then x, so that runs are repeatable.
            // The order does not change which blocks open in the end, because a purchase only adds
            // reach and level and takes nothing away.
            var next = cells.Values.Where(c => IsPayable(c, cells) && c.Row.LimitLv <= level)
                .OrderBy(c => c.Row.Cost).ThenBy(c => c.Y).ThenBy(c => c.X).FirstOrDefault();
            // The loop must end, as each pass opens one more lock of a finite set.
            if (next is null) break;
            next.Open = true;
            level++;
            OpenConnected(cells);
        }
        foreach (var c in cells.Values.Where(c => !c.Open && c.Row.LockType != BlockLockType.None).OrderBy(c => c.Y).ThenBy(c => c.X))
            errors.Add($"{c}: never opens in play (level reached {level})");
    }

    /// <summary>
    /// Explicit links replace adjacency entirely. A lock at (2,5) without links needs one of (2,6),
    /// (2,4), (3,5) or (1,5) to be open; with links, one open linked block is enough and neighbours
    /// do not count. A position without a block counts as closed.
    /// </summary>
    private static bool IsPayable(Cell c, Dictionary<(int, int), Cell> cells)
    {
        if (c.Open || c.Row.LockType != BlockLockType.Lock) return false;
        if (c.Row.Link.Count > 0) return c.Row.Link.Any(l => cells.TryGetValue((l.X, l.Y), out var b) && b.Open);
        (int, int)[] around = { (c.X, c.Y + 1), (c.X, c.Y - 1), (c.X + 1, c.Y), (c.X - 1, c.Y) };
        return around.Any(p => cells.TryGetValue(p, out var n) && n.Open);
    }

    /// <summary>
    /// Repeats until a pass changes nothing, since a block opened late in a pass may free one
    /// visited earlier. Blocks that link to each other in a ring just stay closed, and the loop
    /// still ends.
    /// </summary>
    private static void OpenConnected(Dictionary<(int, int), Cell> cells)
    {
        bool changed;
        do
        {
            changed = false;
            foreach (var c in cells.Values)
            {
                if (c.Open || c.Row.LockType != BlockLockType.ConnectLock || c.Row.ConnectLink is not { } l) continue;
                if (!cells.TryGetValue((l.X, l.Y), out var t) || !t.Open) continue;
                c.Open = true;
                changed = true;
            }
        } while (changed);
    }

    private static void CheckAnchors(IslandLayout layout, Dictionary<(int, int), Cell> cells, IReadOnlyList<MapAnchor> anchors, List<string> errors)
    {
        foreach (var a in anchors)
            if (!cells.ContainsKey((a.X, a.Y))) errors.Add($"({a.X},{a.Y}): {a.Kind} stands on no block");

        // Null for an anchor on no block. Comparing its Island with i is then false, so such an
        // anchor counts for no island and can lead to a second message about a missing station or
        // yard.
        Cell? At(MapAnchor a) => cells.TryGetValue((a.X, a.Y), out var c) ? c : null;
        // Stays true past islands without a station, so the fixed id is demanded of the first
        // station found in island order.
        var firstStation = true;
        for (var i = 0; i < layout.Islands.Count; i++)
        {
            var stations = anchors.Where(a => a.Kind == AnchorKind.Storage && At(a)?.Island == i).ToList();
            if (stations.Count != 1) errors.Add($"island {i}: needs exactly one storage station, has {stations.Count}"
                                                + string.Concat(stations.Select(s => $" ({s.X},{s.Y})")));
            // At cannot give null here: the stations were filtered by the island of their cell.
            foreach (var s in stations)
                if (At(s)!.Row.LockType != BlockLockType.Lock) errors.Add($"({s.X},{s.Y}): a station stands on a lock, so it makes its record when it opens");
            if (stations.Count > 0 && firstStation && stations[0].Id != "c1_storage_001")
                errors.Add($"({stations[0].X},{stations[0].Y}): the first station is \"c1_storage_001\", not \"{stations[0].Id}\"");
            if (stations.Count > 0) firstStation = false;
            if (!anchors.Any(a => a.Kind == AnchorKind.ScrapYard && At(a)?.Island == i)) errors.Add($"island {i}: has no scrap yard");
        }

        foreach (var a in anchors.Where(a => a.Kind is AnchorKind.RepairGroup or AnchorKind.TireChange))
        {
            if (At(a) is not { } stand) continue;
            if (stand.Row.RoadType != "0") errors.Add($"({a.X},{a.Y}): a car stand keeps road \"0\"");
            // The road must be linked, in the same row and exactly one column away; the first link
            // that fits is used. The temporary anchor only carries the link's coordinates into At.
            var road = stand.Row.Link.Select(l => At(new MapAnchor(a.Kind, l.X, l.Y)))
                .FirstOrDefault(c => c is not null && c.Y == a.Y && Math.Abs(c.X - a.X) == 1 && RoadModelSetter.GetIndex(c.Row.RoadType) != RoadType.None);
            if (road is null)
            {
                errors.Add($"({a.X},{a.Y}): a car stand links to the road beside it");
                continue;
            }
            // The length includes the starting road cell, so 2 means that at least one step must
            // be possible.
            if (RouteLength(road, cells) < 2) errors.Add($"({a.X},{a.Y}): the cars' route from {road} is shorter than 2 blocks");
        }
    }

    /// <summary>The customer cars' route from a road cell over the opened map: start, then the longer greedy walk downhill.</summary>
    private static int RouteLength(Cell start, Dictionary<(int, int), Cell> cells)
    {
        // Open is the state at the end of the play-through, so a road that never opens cuts the
        // route short.
        bool Usable(int x, int y) => cells.TryGetValue((x, y), out var c) && c.Open && RoadModelSetter.GetIndex(c.Row.RoadType) != RoadType.None;
        int Walk(int side)
        {
            int x = start.X, y = start.Y, n = 0;
            // Goes down in y whenever it can and otherwise sideways, in the one direction given,
            // so it cannot turn back. From (3,5) with open roads at (3,4) and (4,4), side 1 makes
            // two steps and side −1 makes one, giving a length of 3. The cap of 16 steps limits
            // the result to 17.
            while (n < 16)
            {
                if (Usable(x, y - 1)) y--;
                else if (Usable(x + side, y)) x += side;
                else break;
                n++;
            }
            return n;
        }
        return 1 + Math.Max(Walk(1), Walk(-1));
    }
}
