/*
 * Turns a city's JSON layout into an IslandLayout. Load finds the path, LoadFile reads the text,
 * and Parse walks it through ReadIsland and ReadRow, with ReadPlace, ReadInt and TryName
 * converting single values. Damage is contained at the smallest level that still makes sense: an
 * unusable document gives null, a row without a usable kind or place is dropped, and a lesser
 * field falls back to a default. Messages go to the log with a location string that grows from
 * source to island to row.
 */
using System.Text.Json;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Content.City;

/// <summary>
/// Reads island layout files. A bad file or row is logged with the file, island, row and field, never
/// thrown: a designer's typo must not stop the game.
/// </summary>
public static class IslandLayoutLoader
{
    /// <summary>Folder of the layout files beside the program.</summary>
    public static string Folder => Path.Combine(ContentRoot.DataFolder, "islands");

    /// <summary>
    /// The file name is the enumerator's own name, so City001 is read from City001.json. Renaming
    /// an enumerator means renaming its file.
    /// </summary>
    public static string PathOf(CityType city) => Path.Combine(Folder, city + ".json");

    /// <summary>The layout of a city; none when its file is missing or unreadable.</summary>
    public static IslandLayout? Load(CityType city) => LoadFile(PathOf(city), city);

    /// <summary>
    /// A missing file or folder is an IOException too, so it ends in the same logged null as a
    /// locked or forbidden one. Other exception types are not caught here and reach the caller.
    /// </summary>
    public static IslandLayout? LoadFile(string path, CityType? expected = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, System.Text.Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: island layout not read ({ex.Message}); no blocks are built for it");
            return null;
        }
        return Parse(text, path, expected);
    }

    /// <summary>Reads layout text; <paramref name="source"/> names it in messages.</summary>
    public static IslandLayout? Parse(string text, string source, CityType? expected = null)
    {
        JsonDocument doc;
        try
        {
            // Trailing commas and comments are accepted, which strict JSON refuses, so hand-edited
            // files may carry both.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            Log.Error($"{source}: island layout is not JSON ({ex.Message}); no blocks are built for it");
            return null;
        }
        // Elements are readable only until the document is disposed, so the whole walk happens
        // inside this block. The layout takes over numbers, enumerators and strings, never a
        // JsonElement, and can therefore outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{source}: island layout is not an object; no blocks are built for it");
                return null;
            }
            // The caller's city is just the starting value. A valid City field replaces it, a
            // missing one leaves it without a message, and an unknown one leaves it with an error.
            var layout = new IslandLayout { City = expected ?? CityType.City001 };
            if (root.TryGetProperty("City", out var cityEl))
            {
                if (cityEl.ValueKind == JsonValueKind.String && TryName(cityEl.GetString(), out CityType c)) layout.City = c;
                else Log.Error($"{source}: field City: unknown city {cityEl}; read as {layout.City}");
            }
            // Without a list there is nothing to build, so the result is null. An empty list is
            // different: it gives a layout with no islands.
            if (!root.TryGetProperty("Islands", out var islands) || islands.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{source}: field Islands missing or not a list; no blocks are built for it");
                return null;
            }
            var islandNo = 0;
            foreach (var islandEl in islands.EnumerateArray())
            {
                // A broken island is still added, as an empty one, so the positions in the list
                // keep matching the island numbers in the file and in the messages.
                layout.Islands.Add(IslandSettings.Create(ReadIsland(islandEl, source, islandNo)));
                islandNo++;
            }
            return layout;
        }
    }

    /// <summary>
    /// Hands back data with a Blocks array on each path, empty if need be, so
    /// IslandLayout.BlockCount can add up lengths without a null check here. A missing Width or
    /// Height becomes 0.
    /// </summary>
    private static IslandSettings.IslandData ReadIsland(JsonElement el, string source, int islandNo)
    {
        var data = new IslandSettings.IslandData();
        if (el.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{source}: island {islandNo}: not an object; read as empty");
            data.Blocks = Array.Empty<IslandSettings.BlockData>();
            return data;
        }
        var where = $"{source}: island {islandNo}";
        data.Width = ReadInt(el, "Width", where, 0, nonNegative: true);
        data.Height = ReadInt(el, "Height", where, 0, nonNegative: true);
        var rows = new List<IslandSettings.BlockData>();
        // A missing Blocks field gives an island without blocks and without a message; one of
        // another kind gives the same result but is logged in the branch below.
        if (el.TryGetProperty("Blocks", out var blocks) && blocks.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var rowEl in blocks.EnumerateArray())
            {
                var row = ReadRow(rowEl, $"{where} row {index}");
                if (row is not null) rows.Add(row);
                // Counts skipped rows as well, so the number in a message is the row's position in
                // the file, from 0, and not its index in the result.
                index++;
            }
        }
        else if (el.TryGetProperty("Blocks", out _))
        {
            Log.Error($"{where}: field Blocks is not a list; no blocks");
        }
        data.Blocks = rows.ToArray();
        return data;
    }

    /// <summary>
    /// Null means the row is dropped, which happens for an unknown BlockType or LockType or an
    /// unusable BlockPlace. Both types may be left out, and then keep the value a new BlockData
    /// has. Problems in the later fields are logged but the row stays.
    /// </summary>
    private static IslandSettings.BlockData? ReadRow(JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{where}: not an object; row skipped");
            return null;
        }
        var row = new IslandSettings.BlockData();
        if (el.TryGetProperty("BlockType", out var bt))
        {
            if (bt.ValueKind != JsonValueKind.String || !TryName(bt.GetString(), out row.BlockType))
            {
                Log.Error($"{where}: field BlockType: unknown kind {bt}; row skipped");
                return null;
            }
        }
        if (el.TryGetProperty("LockType", out var lt))
        {
            if (lt.ValueKind != JsonValueKind.String || !TryName(lt.GetString(), out row.LockType))
            {
                Log.Error($"{where}: field LockType: unknown kind {lt}; row skipped");
                return null;
            }
        }
        if (!el.TryGetProperty("BlockPlace", out var place) || ReadPlace(place) is not { } p)
        {
            Log.Error($"{where}: field BlockPlace missing or not {{X,Y}}; row skipped");
            return null;
        }
        // The place is known from here on, so it is added to the location string and the later
        // messages name the cell as well as the row.
        row.BlockPlace = p;
        where = $"{where} {p}";
        if (el.TryGetProperty("RoadType", out var road))
        {
            // A road may be written as a string or a bare number: 3 and "3" both become "3". The
            // text "0" stands for no road and skips the check. An unknown name is logged but
            // stored as written, and GetIndex gives None for it.
            row.RoadType = road.ValueKind == JsonValueKind.String ? road.GetString() ?? "0" : road.ToString();
            if (row.RoadType != "0" && RoadModelSetter.GetIndex(row.RoadType) == RoadType.None)
                Log.Error($"{where}: field RoadType: unknown road \"{row.RoadType}\"; read as none");
        }
        row.Cost = ReadInt(el, "Cost", where, 0, nonNegative: true);
        row.LimitLv = ReadInt(el, "LimitLv", where, 0, nonNegative: true);
        if (el.TryGetProperty("Link", out var links))
        {
            if (links.ValueKind == JsonValueKind.Array)
            {
                foreach (var l in links.EnumerateArray())
                {
                    // Only the bad entry is lost; the others in the list are kept in file order.
                    if (ReadPlace(l) is { } lp) row.Link.Add(lp);
                    else Log.Error($"{where}: field Link: entry {l} is not {{X,Y}}; dropped");
                }
            }
            else
            {
                Log.Error($"{where}: field Link is not a list; no links");
            }
        }
        if (el.TryGetProperty("ConnectLink", out var cl))
        {
            // Relies on LockType having been read above, since the field counts only for a
            // ConnectLock. When it is unusable the row is kept with ConnectLink unset, and
            // MapValidator reports such a block.
            if (row.LockType != BlockLockType.ConnectLock)
                Log.Error($"{where}: field ConnectLink on a {row.LockType} block; ignored");
            else if (ReadPlace(cl) is { } cp) row.ConnectLink = cp;
            else Log.Error($"{where}: field ConnectLink is not {{X,Y}}; the block stays hidden");
        }
        else if (row.LockType == BlockLockType.ConnectLock)
        {
            Log.Error($"{where}: field ConnectLink missing on a ConnectLock block; it stays hidden");
        }
        return row;
    }

    /// <summary>
    /// Turns {"X":2,"Y":5} into the place (2,5) and ignores further members. Range is not checked,
    /// so negative coordinates pass; MapValidator compares them with the island's bounds. The
    /// caller decides what null costs: the row, one link or the connect link.
    /// </summary>
    private static IslandSettings.PlaceData? ReadPlace(JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object) return null;
        if (!el.TryGetProperty("X", out var x) || !x.TryGetInt32(out var xv)) return null;
        if (!el.TryGetProperty("Y", out var y) || !y.TryGetInt32(out var yv)) return null;
        return new IslandSettings.PlaceData(xv, yv);
    }

    /// <summary>
    /// A missing field yields the fallback without a message. A value such as "12" or 2.5, or one
    /// beyond 32 bits, yields it with an error. The kind is tested first because TryGetInt32 throws
    /// on anything but a number.
    /// </summary>
    private static int ReadInt(JsonElement el, string field, string where, int fallback, bool nonNegative)
    {
        if (!el.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
        {
            Log.Error($"{where}: field {field}: {v} is not a whole number; read as {fallback}");
            return fallback;
        }
        // A negative becomes 0, not the fallback: a Cost of −5 is read as 0.
        if (nonNegative && n < 0)
        {
            Log.Error($"{where}: field {field}: {n} is negative; read as 0");
            return 0;
        }
        return n;
    }

    /// <summary>An enumerator by its exact name; numbers do not count as names.</summary>
    private static bool TryName<T>(string? name, out T value) where T : struct, Enum
    {
        // The name is compared with the declared ones before parsing, because Enum.Parse alone
        // would also take "1" or a comma-separated list. Case matters. On failure the out value is
        // the type's default.
        value = default;
        if (name is null || !Enum.GetNames<T>().Contains(name, StringComparer.Ordinal)) return false;
        value = Enum.Parse<T>(name);
        return true;
    }
}
