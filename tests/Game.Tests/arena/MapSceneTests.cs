/*
 * Checks the maps in a running match: reachability through walls, ground under blocks and spawn
 * boxes, and how the player's head and the enemies move on it. Each match test builds its own
 * MatchHarness and queries the engine's navigation. The wall test raises quest completions by
 * hand, while the movement tests call Play first and then advance the match in steps.
 */
using System.Numerics;

namespace CoilArena.Tests.Arena;

public class MapSceneTests
{
    public static TheoryData<string> Maps => new(MapData.SceneNames);

    [Fact]
    public void The_map_list_is_the_content_folder_in_stage_order()
    {
        Assert.Equal(new[] { "Map001", "Map002", "Map003", "Map004" }, MapData.SceneNames);
        // The loading view names a stage's scene by the same rule the files follow.
        for (int stage = 0; stage < MapData.SceneNames.Count; stage++)
            Assert.Equal(MapData.SceneNames[stage], Loading.MapSceneName(stage));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_connects_zone_zero_to_the_final_area_only_once_its_walls_are_open(string name)
    {
        var h = new MatchHarness(map: name);
        var nav = h.Engine.Navigation;
        var boxes = h.Map.ZoneColliders;
        Assert.Equal(5, boxes.Count);
        var path = new NavPath();
        var start = boxes[0].Transform.Position;
        var final = boxes[4].Transform.Position;
        // Both ends are shown to be walkable first, so the failed path below can only come from
        // what lies between them.
        Assert.True(nav.IsWalkable(start));
        Assert.True(nav.IsWalkable(final));
        Assert.False(nav.CalculatePath(start, final, path));

        // Each quest opens the next zone and no further.
        for (int zone = 0; zone < 4; zone++)
        {
            // Checked on both sides of the completion: with zone 0, zone 1 is unreachable before
            // the event and reachable after it. Because zone 2 is then tested before its own
            // event, a completion that opened two walls would fail on the next pass.
            Assert.False(nav.CalculatePath(start, boxes[zone + 1].Transform.Position, path), $"zone {zone + 1} open too early");
            QuestMgr.OnCompleted.Raise(new Defines.QuestInfo(), zone);
            Assert.True(nav.CalculatePath(start, boxes[zone + 1].Transform.Position, path), $"zone {zone + 1} still closed");
        }
        Assert.True(nav.CalculatePath(start, final, path));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Blocks_and_spawn_boxes_lie_on_the_walkable_area(string name)
    {
        var h = new MatchHarness(map: name);
        var nav = h.Engine.Navigation;
        foreach (var block in h.MapRoot.GetComponentsInChildrenList<Chocolate>())
        {
            // The block itself is an obstacle: the ground around it is walkable.
            var p = block.Transform.Position with { Y = 0 };
            Assert.True(nav.ClosestWalkable(p, 1f, out _), $"block at {p}");
            Assert.InRange(block.Zone, 1, 3);
        }
        // Zones 0 to 3 only; the final area, index 4, is not checked for a spawn box here.
        for (int z = 0; z < 4; z++)
        {
            var box = h.Map.ZoneColliders[z];
            var c = box.Transform.Position;
            // Half the size gives corner offsets from the centre: a 10 by 10 box reaches 5 units
            // each way. A corner may miss the area if walkable ground lies within 1.5 units.
            var s = box.Size / 2;
            foreach (var corner in new[] { new Vector3(-s.X, 0, -s.Z), new Vector3(s.X, 0, -s.Z), new Vector3(-s.X, 0, s.Z), new Vector3(s.X, 0, s.Z) })
                Assert.True(nav.IsWalkable(c + corner) || nav.ClosestWalkable(c + corner, 1.5f, out _), $"zone {z} box corner {c + corner}");
        }
        Assert.True(nav.IsWalkable(new Vector3(0, 0, -0.25f)), "the player's start");
    }

    [Fact]
    public void The_head_cannot_cross_a_closed_wall()
    {
        var h = new MatchHarness();
        h.Play();
        h.Run(0.5f);
        h.Steer(0, 1); // north, into the wall of zone 0 at z = 10.5
        h.Run(8f);
        Assert.True(h.HeadPosition.Z < 10.5f, $"head at {h.HeadPosition}");
        // The lower bound matters as much as the upper one: without it, a head that never moved
        // would also pass.
        Assert.True(h.HeadPosition.Z > 9f, $"head stopped early at {h.HeadPosition}");
    }

    [Fact]
    public void Wandering_enemies_stay_on_the_walkable_area_and_keep_moving()
    {
        var h = new MatchHarness(seed: 3);
        h.Play();
        var nav = h.Engine.Navigation;
        // A fixed copy keeps index i on the same enemy in all three arrays for the whole run.
        var enemies = h.Enemies.ToList();
        var last = enemies.Select(e => e.GetHeadPosition()).ToArray();
        var still = new float[enemies.Count];
        var longest = new float[enemies.Count];
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            h.Step();
            for (int i = 0; i < enemies.Count; i++)
            {
                var p = enemies[i].GetHeadPosition();
                Assert.True(nav.IsWalkable(p) || nav.ClosestWalkable(p, 0.3f, out _), $"enemy {i} off the area at {p}");
                // Standing time adds up while a step moves the head less than 0.0001 units and
                // drops to zero on any larger move; longest keeps the worst stretch, so separate
                // short pauses are not summed.
                if (Vector3.Distance(p, last[i]) < 1e-4f) still[i] += MatchHarness.FRAME;
                else still[i] = 0;
                longest[i] = MathF.Max(longest[i], still[i]);
                last[i] = p;
            }
        }
        // Idling lasts 1 to 1.5 s and a turn under a second; a few seconds is the most an enemy stands.
        Assert.All(longest, l => Assert.True(l < 4f, $"stood still for {l} s"));
    }
}
