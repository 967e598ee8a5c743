/*
 * Compares shipped content tables with one another, so that a mistyped id or a missing row fails
 * here and not during play. The upgrade tests read static data and need no running game: panel
 * entries are matched with the storage anchors, worker slots and level tables they name. The
 * visitor test builds its figures inside a scene of a GameTestHost, because it looks at their
 * object hierarchy and active state.
 */
using Pelloran.Content.City;
using Pelloran.Content.Tables;
using Pelloran.Content.Upgrades;
using Pelloran.Engine;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>The shipped upgrade panels and level tables.</summary>
public sealed class UpgradeContentTests
{
    [Fact]
    public void Each_panel_names_a_station_on_the_map_and_a_worker_slot_and_shares_the_one_hammer_and_storage_table()
    {
        var stations = CityAnchors.City001.Concat(Pelloran.Content.StorageBuildingDemoScene.Anchors)
            .Where(a => a.Kind == AnchorKind.Storage).Select(a => a.Id).ToHashSet();
        var slots = WorkerTemplates.Slots.Select(s => s.Id).Append(Pelloran.Content.StorageBuildingDemoScene.WorkerId).ToHashSet();
        foreach (var e in UpgradeDialogTemplate.Entries)
        {
            Assert.Contains(e.Station, stations);
            Assert.Contains(e.WorkerId, slots);
            var s = UpgradeDialogTemplate.SettingsFor(e.Station, e.City);
            // Identity is checked, not equal content: a panel with its own copy of the table would
            // fail.
            Assert.Same(LevelTables.Hammer, s.HammerLvTable);
            Assert.Same(LevelTables.Barn, s.BarnLvTable);
            Assert.Same(LevelTables.Worker(e.WorkerTable), s.WorkerLvTable);
            Assert.False(string.IsNullOrEmpty(s.BarnLogName) || string.IsNullOrEmpty(s.WorkerLogName) || string.IsNullOrEmpty(s.WorkerName));
        }
        // The stations form a set, so comparing the sorted lists finds a station without a panel
        // as well as two panels for the same station.
        Assert.Equal(stations.Order(), UpgradeDialogTemplate.Entries.Select(e => e.Station).Order());
    }

    [Fact]
    public void Every_table_has_its_level_at_its_index_and_two_rows_and_the_first_island_hires_free()
    {
        // Levels 0, 1, 2 pass; 1, 2, 3 or 0, 2 fail, since a row's index has to equal its level. A
        // single row fails too, as it leaves nothing to buy.
        static void Check(IEnumerable<int> levels)
        {
            var l = levels.ToArray();
            Assert.True(l.Length >= 2);
            Assert.Equal(Enumerable.Range(0, l.Length), l);
        }
        Check(LevelTables.Hammer.LvTable.Select(r => r.Lv));
        Check(LevelTables.Barn.LvTable.Select(r => r.Lv));
        foreach (var e in UpgradeDialogTemplate.Entries) Check(LevelTables.Worker(e.WorkerTable).LvTable.Select(r => r.Lv));
        Assert.Equal(0, LevelTables.Worker(UpgradeDialogTemplate.Entries[0].WorkerTable).LvTable[0].Cost);
    }
}

public sealed class VisitorContentTests
{
    [Fact]
    public void Each_visitor_takes_entries_only_through_its_trigger_under_its_figure_and_its_dialog_slot_is_filled()
    {
        using var game = new Pelloran.Game.Tests.Core.GameTestHost();
        game.LoadScene(_ =>
        {
            foreach (var v in new VisitorController[] { VisitorTemplates.Blacksmith("B", null), VisitorTemplates.Architect("A", null), VisitorTemplates.Vip("V", null) })
            {
                Assert.Same(v._detector!.Trigger, v._collider);
                // Being under the figure's root, the trigger moves along with the figure.
                Assert.True(v._detector.Transform.IsChildOf(v._charaRoot!));
                Assert.NotNull(v._zoomCamera);
                Assert.False(v._zoomCamera!.GameObject.ActiveSelf);
                Assert.NotNull(v._popEffect);
            }
        });
        // The array is indexed by the numeric value of DialogKind, so reordering that enum without
        // the slots would put a dialog in the wrong place.
        var slots = Pelloran.Content.GameScene.DialogSlots();
        Assert.NotNull(slots[(int)Pelloran.Core.Dialog.DialogKind.BSReward]);
        Assert.NotNull(slots[(int)Pelloran.Core.Dialog.DialogKind.ArchitectReward]);
        Assert.NotNull(slots[(int)Pelloran.Core.Dialog.DialogKind.VIPReward]);
        Assert.Single(CityAnchors.City001, a => a.Kind == AnchorKind.Vip && (a.X, a.Y) == (3, 5));
        Assert.Contains(AnchorKind.Blacksmith, AreaBuilders.Table.Keys);
        Assert.Contains(AnchorKind.Architect, AreaBuilders.Table.Keys);
        Assert.Single(CityAnchors.City001, a => a.Kind == AnchorKind.Blacksmith && (a.X, a.Y) == (0, 3));
        Assert.Single(CityAnchors.City001, a => a.Kind == AnchorKind.Architect && (a.X, a.Y) == (0, 5));
    }
}
