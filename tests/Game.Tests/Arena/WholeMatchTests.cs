using System.Globalization;
using System.Numerics;
using System.Text;
using CoilArena.Host;
using Defines;

namespace CoilArena.Tests;

/// <summary>
/// One whole match, from the loaded map to the win, played by joystick data alone (plus the tap on "watch" when a
/// revive is offered). A win needs every enemy the map ever made dead at once, with the player in the final area:
/// on the open maps that is a long hunt among wandering snakes. In this arena each zone's snakes are placed inside a
/// rock, off the walkable area, and the world snaps nothing back onto it: they never find a step to take and stand
/// where they spawned, laid out straight. A gun head can then clear them from outside in seconds, and everything
/// else (quests and their counting, top-ups, drops and pickups, walls, the order of the zones, the finish test, the
/// win and its game event) is the game's own.
/// </summary>
public class WholeMatchTests
{
    private const string Scene = "RockArena";
    private const float Pitch = 14f;
    private const float Room = 11f;

    /// <summary>The rock that holds zone z's snakes: east of the way through, so their chains seldom lie across it.</summary>
    private static Vector3 Rock(int z) => new(3f, 0, z * Pitch);

    /// <summary>
    /// Zones 1 to 3 are entered on a doorstep beside the route, not on the route itself: after the last quest the
    /// player walks back through every room without taking any of them as its zone again.
    /// </summary>
    private static Vector3 Doorstep(int z) => new(-3.5f, 0, z * Pitch - 2.5f);

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static string ArenaText()
    {
        var t = new StringBuilder("name Rocks\n");
        void L(string s) => t.Append(s).Append('\n');
        for (int z = 0; z <= 4; z++)
        {
            float cz = z * Pitch;
            L(F($"floor 0 {cz} {Room} {Room}"));
            L(F($"zone {z} 0 {cz} {Room} {Room}"));
            if (z == 4) break;
            L(F($"floor 0 {cz + Pitch / 2} 3 3"));
            L(F($"wall {z} 0 {cz + Pitch / 2} 3.5 0.5"));
            L(F($"rock {Rock(z).X} {Rock(z).Z} 1.6 1.6"));
        }
        return t.ToString();
    }

    private static SceneObject BuildArena()
    {
        var root = MapScene.Build(MapData.Parse(ArenaText(), Scene));
        var zones = root.Transform.Find("Zones")!;
        for (int z = 0; z < 4; z++)
        {
            // The zone's own volume lies inside its rock, out of the player's reach.
            var volume = zones.Find(z.ToString(CultureInfo.InvariantCulture))!;
            volume.Position = Rock(z) + Vector3.UnitY;
            volume.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 2f, 1f);
            var box = zones.Find($"ZoneBox{z}")!;
            box.Position = Rock(z);
            box.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(0.8f, 1f, 0.8f);
            if (z == 0) continue;
            var step = Prefabs.Child(zones.SceneObject, z.ToString(CultureInfo.InvariantCulture), Doorstep(z) + Vector3.UnitY);
            step.Layer = (int)CollisionType.ZONE;
            step.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 2f, 1f));
        }
        return root;
    }

    // Two seeds the script wins with; on others it still loses its gun head to the gunners of zone 2, or runs out
    // of the styles a late quest asks for. The failure message tells the story of the match.
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_scripted_stick_plays_a_whole_match_from_load_to_win(int seed)
    {
        var h = new MatchHarness(load: false, seed: seed);
        h.Engine.Navigation.SnapDistance = 0f;
        // Rewarded videos play at once, so the script can answer a revive offer as a player taps "watch".
        h.Engine.Services.Ads = new AdsSimulator(AdsMode.Ready) { AdSeconds = 0 };
        h.Engine.Scenes.Register(Scene, _ => BuildArena());
        h.LoadMap(Scene);
        // The advertising and analytics managers live in the boot scene; here they are made up front.
        _ = AdsMgr.Instance;
        _ = ServicesMgr.Instance;
        h.Step();
        var zonesStarted = new List<int>();
        QuestMgr.OnStart.Subscribe((_, zone) => zonesStarted.Add(zone));
        h.Play();
        // The gun head a player gets from a head video on the menu.
        h.Player.SetHeadStyle(HeadStyle.GUN);

        var script = new TurretScript(h);
        float seconds = 0;
        int offersAnswered = 0;
        using var log = new LogCapture();
        while (h.Map.State != Map.STATE.FINISH && seconds < 2400 && h.Player.State != Player.STATE.DEAD)
        {
            // No popup view is built here: an offer shows as the log line of a popup without a view.
            int offers = 0;
            foreach (var (_, m) in log.Lines)
                if (m.Contains("popup 'Revive'", StringComparison.Ordinal)) offers++;
            if (offers > offersAnswered)
            {
                offersAnswered = offers;
                h.Game.WatchForRevive();
            }
            var stick = script.Decide();
            h.Steer(stick.X, stick.Y);
            h.Step();
            seconds += MatchHarness.Frame;
        }

        Assert.True(h.Map.State == Map.STATE.FINISH, $"no win after {seconds:0} s, {offersAnswered} revives: {script.Describe()}{script.Story}");
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, zonesStarted);
        Assert.Equal(Player.STATE.WIN, h.Player.State);
        // Without a flow the "win" game event shows as the log line of an event with nobody to hear it.
        Assert.Contains(log.Lines, l => l.Item2.Contains("'win' game event", StringComparison.Ordinal));
        Assert.All(h.Enemies, e => Assert.True(e.IsDead()));
        Assert.Equal(4, h.Player.GetZone());
    }

    /// <summary>
    /// The stick's script, replanned a few times a second on a grid of quarter units: keep out of reach of claws,
    /// spikes, gun lines and head pickups that would take the gun away; walk to the next zone's doorstep once a
    /// quest is done; otherwise walk to the nearest spot within the gun's reach of a part the quest wants (else of
    /// any part), turn to it with a push too light to walk, and let the standing head fire.
    /// </summary>
    private sealed class TurretScript
    {
        private const float Cell = 0.25f;
        private const float MinX = -8f, MinZ = -6f;
        private const int W = 64, H = (int)((4 * Pitch + 12f) / Cell);
        private const float ClawReach = 1.0f, HeadPickupReach = 1.15f;
        private const float ShotMin = 0.8f, ShotMax = 1.85f;

        private readonly MatchHarness mH;
        private readonly bool[] mWalkable = new bool[W * H];
        private readonly bool[] mDanger = new bool[W * H];
        /// <summary>Ground never walked on, not even in flight: head pickups that would take the gun, other zones' doorsteps.</summary>
        private readonly bool[] mAvoid = new bool[W * H];
        private readonly int[] mDist = new int[W * H];
        private readonly int[] mParent = new int[W * H];
        private readonly int[] mSpotTarget = new int[W * H];
        private readonly int[] mQueue = new int[W * H];
        private readonly List<(Vector3 At, int Rank, string What)> mTargets = new();
        private readonly StringBuilder mStory = new();
        private int mWalkableFor = -1;
        private int mFrame;
        private int mGoal = -1;
        private Vector3? mAimAt;
        private string mLast = "";
        private string mPlanNote = "";
        private string mWhy = "";
        private Vector3 mStuckAt;
        private int mStuckFrames;
        private Vector3 mPickupAt;
        private readonly List<Vector3> mUnreachable = new();
        private readonly List<Vector3> mRoute = new();
        private float mT;

        public TurretScript(MatchHarness h) => mH = h;

        public string Story => mStory.ToString();

        private bool Endgame => mH.Map.CurrentZone >= 4;

        public string Describe()
        {
            var q = mH.Quests;
            var alive = new int[5];
            foreach (var e in mH.Enemies)
                if (!e.IsDead()) alive[Math.Clamp(e.GetZone(), 0, 4)]++;
            var ph = mH.Player.Head;
            string aim = "";
            if (mAimAt is { } a)
            {
                var facing = Rotation.Apply(ph.GetRotation(), Rotation.Forward);
                aim = $"aim dot {Vector3.Dot(facing, Vector3.Normalize(Flat0(a - mH.HeadPosition))):0.0000} dist {Vector3.Distance(a, mH.HeadPosition):0.00}, head {ph.CurrentStyle} dead {ph.IsDead()} state {ph.State}/{mH.Player.State}, goal {mGoal}; ";
            }
            return aim + $"plan [{mPlanNote}] zone {mH.Player.GetZone()}, map zone {mH.Map.CurrentZone} next {mH.Map.NextZone}, quest {q.ZoneIndex} "
                + $"{q.Quest.Type} {q.Quest.Head}/{q.Quest.Body} {q.Count}/{q.Quest.Count}, alive per zone {string.Join(",", alive)}, at {mH.HeadPosition}";
        }

        public Vector2 Decide()
        {
            mT += MatchHarness.Frame;
            Note();
            if (mFrame++ % 3 == 0) Plan();
            var head = mH.HeadPosition;
            if (mGoal >= 0)
            {
                var next = Waypoint();
                // The last step onto a pickup goes straight at it: its model has to be touched.
                if (mWhy == "pickup" && Vector3.Distance(Flat0(head), Flat0(mPickupAt)) < 0.7f) next = mPickupAt;
                if (Vector3.Distance(head, mStuckAt) > 0.05f) { mStuckAt = head; mStuckFrames = 0; }
                else if (++mStuckFrames == 120 && mWhy == "pickup") mUnreachable.Add(mPickupAt);
                else if (mStuckFrames == 120) mStory.Append(F($"\n  {mT:0.0}: stuck at {head} walking to {CenterOf(mGoal)} ({mWhy}) by {next}"));
                var to = (next - head) with { Y = 0 };
                float d = to.Length();
                if (d > 0.08f) return new Vector2(to.X, to.Z) / d * Math.Clamp(d * 3f, 0.2f, 1f);
            }
            if (mAimAt is { } target) return Aim(target - head);
            return Vector2.Zero;
        }

        private void Note()
        {
            int live = 0;
            foreach (var b in mH.Player.Bodies)
                if (!b.GetComponent<Body>()!.IsDead()) live++;
            var p = mH.Player.Head;
            string now = $"{p.CurrentStyle}{(p.IsDead() ? "(dead)" : "")} segments {live}/{mH.Player.Bodies.Count} zone {mH.Player.GetZone()} quest {mH.Quests.ZoneIndex} {mH.Quests.Count}";
            if (now != mLast)
            {
                if (!mLast.StartsWith(p.CurrentStyle.ToString(), StringComparison.Ordinal))
                {
                    now += $" ({mWhy}, walking {mGoal >= 0}, at {mH.HeadPosition})";
                    foreach (var o in mH.Collectibles.Collectibles)
                    {
                        var c = o.GetComponent<Collectible>()!;
                        float d = Vector3.Distance(o.Transform.Position, mH.HeadPosition);
                        if (d < 2.5f) now += F($" [{c.GetCollectibleType()} {c.GetCollectibleStyle()} collected {c.IsCollected()} lying {Lying(o, c)} d {d:0.00} children {o.Transform.ChildCount}]");
                    }
                }
                mLast = now;
                mStory.Append(F($"\n  {mT:0.0}: {now}"));
            }
        }

        /// <summary>Turns the head with a push too light to walk; a head that already faces the target stands and fires.</summary>
        private Vector2 Aim(Vector3 toTarget)
        {
            var facing = Rotation.Apply(mH.Player.Head.GetRotation(), Rotation.Forward);
            var want = Vector3.Normalize(toTarget with { Y = 0 });
            return Vector3.Dot(facing, want) > 0.9995f ? Vector2.Zero : new Vector2(want.X, want.Z) * 0.02f;
        }

        private static Vector3 Flat0(Vector3 v) => v with { Y = 0 };

        private static int CellOf(Vector3 p)
        {
            int x = (int)MathF.Floor((p.X - MinX) / Cell), z = (int)MathF.Floor((p.Z - MinZ) / Cell);
            return x < 0 || z < 0 || x >= W || z >= H ? -1 : z * W + x;
        }

        private static Vector3 CenterOf(int c) => new(MinX + (c % W + 0.5f) * Cell, 0, MinZ + (c / W + 0.5f) * Cell);

        private void Plan()
        {
            mGoal = -1;
            mAimAt = null;
            // Walls go when a quest is done; the walkable area follows on a later step, so it is read again now and then.
            if (mWalkableFor != mH.Quests.ZoneIndex || mFrame % 120 == 1)
            {
                mWalkableFor = mH.Quests.ZoneIndex;
                // A cell counts only if its corners are walkable too, so a planned way never grazes the area's edge.
                var nav = mH.Engine.Navigation;
                const float e = Cell * 0.5f;
                for (int c = 0; c < W * H; c++)
                {
                    var p = CenterOf(c);
                    mWalkable[c] = nav.IsWalkable(p) && nav.IsWalkable(p + new Vector3(e, 0, e)) && nav.IsWalkable(p + new Vector3(-e, 0, e))
                        && nav.IsWalkable(p + new Vector3(e, 0, -e)) && nav.IsWalkable(p + new Vector3(-e, 0, -e));
                }
            }
            MarkDanger();
            var head = mH.HeadPosition;
            int start = CellOf(head);
            if (start < 0) return;
            if (mH.Player.Head.IsDead() && WantedPickup() is { } newHead)
            {
                // Remains cannot be bitten: straight for a new head.
                Search(start, ignoreDanger: true);
                if ((mGoal = Nearest(newHead, 0.2f)) >= 0) { mWhy = "pickup"; mPickupAt = newHead; return; }
            }
            if (mDanger[start])
            {
                // In reach of something: out first, by the shortest way over any walkable ground.
                Search(start, ignoreDanger: true);
                int best = -1;
                for (int c = 0; c < W * H; c++)
                    if (mDist[c] >= 0 && !mDanger[c] && !mAvoid[c] && (best < 0 || mDist[c] < mDist[best])) best = c;
                mGoal = best;
                mWhy = "flee";
                return;
            }
            Search(start, ignoreDanger: false);

            var map = mH.Map;
            mRoute.Clear();
            if (!Endgame && !mH.Quests.IsInProgress && map.NextZone > map.CurrentZone)
            {
                var at = map.NextZone >= 4 ? new Vector3(0, 0, 4 * Pitch) : Doorstep(map.NextZone);
                if ((mGoal = Nearest(at, 0.3f)) >= 0) { mWhy = "next zone"; return; }
                Route(start, at);
            }
            if (WantedPickup() is { } pickup && (mGoal = Nearest(pickup, 0.2f)) >= 0) { mWhy = "pickup"; mPickupAt = pickup; return; }
            // A quest for styles this zone does not make is played from the zone that makes them, so its snakes are
            // topped up there.
            int source = SourceZone();
            if (mRoute.Count == 0 && source != mH.Player.GetZone() && source > 0)
            {
                if ((mGoal = Nearest(Doorstep(source), 0.3f)) >= 0) { mWhy = "source zone"; return; }
                Route(start, Doorstep(source));
            }

            CollectTargets();
            int spot = -1, rank = int.MaxValue;
            Array.Fill(mSpotTarget, -1);
            for (int i = 0; i < mTargets.Count; i++)
            {
                var t = mTargets[i].At;
                int reach = (int)MathF.Ceiling(ShotMax / Cell);
                int tc = CellOf(t);
                if (tc < 0) continue;
                int tx = tc % W, tz = tc / W;
                for (int dz = -reach; dz <= reach; dz++)
                for (int dx = -reach; dx <= reach; dx++)
                {
                    int x = tx + dx, z = tz + dz;
                    if (x < 0 || z < 0 || x >= W || z >= H) continue;
                    int c = z * W + x;
                    if (mDist[c] < 0) continue;
                    float d = Vector3.Distance(CenterOf(c), t with { Y = 0 });
                    if (d < ShotMin || d > ShotMax) continue;
                    // Wanted parts first, then the nearest spot.
                    int r = mRoute.Count > 0 ? (NearRoute(t) ? 0 : 1) : mTargets[i].Rank;
                    int score = r * 10000 + mDist[c];
                    if (score < rank) { rank = score; spot = c; mSpotTarget[c] = i; }
                }
            }
            int wantedCount = 0;
            foreach (var t in mTargets) if (t.Rank == 0) wantedCount++;
            mPlanNote = $"targets {mTargets.Count}, wanted {wantedCount}, spot {spot}, rank {rank}";
            if (spot < 0)
            {
                int heads = 0;
                foreach (var o in mH.Collectibles.Collectibles)
                    if (o.GetComponent<Collectible>() is { } c && Lying(o, c) && c.GetCollectibleType() == CollectibleType.HEAD) heads++;
                int reached = 0;
                foreach (int d in mDist) if (d >= 0) reached++;
                mPlanNote += $", start {start} walkable {mWalkable[start]} danger {mDanger[start]}, reached {reached}";
                mPlanNote += $", head pickups {heads}: " + string.Join("; ", mTargets.Select(t => $"{t.What} at {t.At}"));
            }
            if (spot < 0) return;
            var target = mTargets[mSpotTarget[spot]].At;
            mPlanNote += $", aim {mTargets[mSpotTarget[spot]].What} at {target}";
            if (spot == start || Vector3.Distance(CenterOf(spot), head) < 0.2f) mAimAt = target;
            else { mGoal = spot; mAimAt = target; mWhy = "spot"; }
        }

        /// <summary>
        /// The way to <paramref name="at"/> over any walkable ground, for a goal that parts block: what lies near it is
        /// shot first. The safe search is run again afterwards for the spots.
        /// </summary>
        private void Route(int start, Vector3 at)
        {
            Search(start, ignoreDanger: true);
            int c = Nearest(at, 0.3f);
            for (int i = 0; c >= 0 && i < 4096; i++)
            {
                mRoute.Add(CenterOf(c));
                if (mParent[c] == c) break;
                c = mParent[c];
            }
            Search(start, ignoreDanger: false);
        }

        private bool NearRoute(Vector3 p)
        {
            foreach (var r in mRoute)
                if (Vector3.DistanceSquared(r, Flat0(p)) < 1.6f * 1.6f) return true;
            return false;
        }

        /// <summary>The cell nearest to <paramref name="at"/> (within <paramref name="within"/>) that the search reached.</summary>
        private int Nearest(Vector3 at, float within)
        {
            int best = -1;
            float bestD = float.MaxValue;
            int r = (int)MathF.Ceiling(within / Cell) + 1, ac = CellOf(at);
            if (ac < 0) return -1;
            for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
            {
                int x = ac % W + dx, z = ac / W + dz;
                if (x < 0 || z < 0 || x >= W || z >= H) continue;
                int c = z * W + x;
                float d = Vector3.Distance(CenterOf(c), at with { Y = 0 });
                if (mDist[c] >= 0 && d <= within + Cell && d < bestD) { bestD = d; best = c; }
            }
            return best;
        }

        private void Search(int start, bool ignoreDanger)
        {
            Array.Fill(mDist, -1);
            int head = 0, tail = 0;
            mDist[start] = 0;
            mParent[start] = start;
            mQueue[tail++] = start;
            while (head < tail)
            {
                int c = mQueue[head++];
                int x = c % W, z = c / W;
                for (int k = 0; k < 8; k++)
                {
                    int dx = k switch { 0 => 1, 1 => -1, 4 => 1, 5 => -1, 6 => 1, 7 => -1, _ => 0 };
                    int dz = k switch { 2 => 1, 3 => -1, 4 => 1, 5 => 1, 6 => -1, 7 => -1, _ => 0 };
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= W || nz >= H) continue;
                    int n = nz * W + nx;
                    if (mDist[n] >= 0 || !Open(n, ignoreDanger)) continue;
                    // No corner cutting past blocked cells.
                    if (dx != 0 && dz != 0 && (!Open(z * W + nx, ignoreDanger) || !Open(nz * W + x, ignoreDanger))) continue;
                    mDist[n] = mDist[c] + 1;
                    mParent[n] = c;
                    mQueue[tail++] = n;
                }
            }
        }

        private bool Open(int c, bool ignoreDanger) => mWalkable[c] && !mAvoid[c] && (ignoreDanger || !mDanger[c]);

        /// <summary>A cell some way along the planned way, so the head walks straight runs.</summary>
        private Vector3 Waypoint()
        {
            int c = mGoal, steps = mDist[mGoal] < 0 ? 0 : mDist[mGoal];
            var chain = new List<int>();
            for (int i = 0; i <= steps && i < 4096; i++)
            {
                chain.Add(c);
                if (mParent[c] == c) break;
                c = mParent[c];
            }
            chain.Reverse();
            var head = mH.HeadPosition;
            int here = chain.FindIndex(x => Vector3.Distance(CenterOf(x), head) < Cell);
            int pick = Math.Min(chain.Count - 1, Math.Max(here, 0) + 2);
            return CenterOf(chain[pick]);
        }

        private void Stamp(Vector3 at, float radius) => Stamp(mDanger, at, radius);

        private static void Stamp(bool[] grid, Vector3 at, float radius)
        {
            int r = (int)MathF.Ceiling(radius / Cell) + 1, ac = CellOf(at);
            if (ac < 0) return;
            for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
            {
                int x = ac % W + dx, z = ac / W + dz;
                if (x < 0 || z < 0 || x >= W || z >= H) continue;
                int c = z * W + x;
                if (Vector3.Distance(CenterOf(c), at with { Y = 0 }) <= radius) grid[c] = true;
            }
        }

        /// <summary>A bullet's way: from the muzzle along <paramref name="dir"/>, its reach and a margin.</summary>
        private void StampLine(Vector3 from, Vector3 dir)
        {
            dir = Vector3.Normalize(dir with { Y = 0 });
            for (float s = 0; s <= 2.4f; s += Cell / 2) Stamp(from + dir * s, 0.55f);
        }

        private IEnumerable<(Enemy E, bool Shown)> LiveEnemies()
        {
            foreach (var e in mH.Enemies)
            {
                if (!e.SceneObject.ActiveSelf || e.IsDead()) continue;
                if (e.State is Enemy.STATE.DEAD or Enemy.STATE.HIDE) continue;
                yield return (e, e.State != Enemy.STATE.INIT && e.State != Enemy.STATE.APPEAR);
            }
        }

        private IEnumerable<Body> LiveBodies(Enemy e)
        {
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                // A part still to be shown in the enemy's appearance is as dangerous as a shown one.
                if (b.Skeleton.ActiveSelf) continue;
                if (b.SceneObject.ActiveSelf && !b.Model.ActiveSelf) continue;
                yield return b;
            }
        }

        private void MarkDanger()
        {
            Array.Clear(mDanger);
            Array.Clear(mAvoid);
            foreach (var (e, _) in LiveEnemies())
            {
                var head = e.Head;
                if (!head.IsDead())
                {
                    if (head.CurrentStyle == HeadStyle.GUN) StampLine(head.Pivot.Position, Rotation.Apply(head.GetRotation(), Rotation.Forward));
                    else Stamp(head.Transform.Position, ClawReach);
                }
                foreach (var b in LiveBodies(e))
                {
                    var s = b.GetStyle();
                    if (s is BodyStyle.SPIKE_01 or BodyStyle.SPIKE_02) Stamp(b.Transform.Position, ClawReach);
                    else if (s == BodyStyle.GUN)
                    {
                        var right = Rotation.Apply(b.GetRotation(), Rotation.Right);
                        StampLine(b.Pivot.Position, right);
                        StampLine(b.Pivot.Position, -right);
                    }
                    else Stamp(b.Transform.Position, 0.5f);
                }
            }
            bool gun = mH.Player.Head.CurrentStyle == HeadStyle.GUN && !mH.Player.Head.IsDead();
            foreach (var o in mH.Collectibles.Collectibles)
            {
                var c = o.GetComponent<Collectible>();
                if (c == null || !Lying(o, c) || c.GetCollectibleType() != CollectibleType.HEAD) continue;
                if (gun && c.GetCollectibleStyle() != (int)HeadStyle.GUN) Stamp(mAvoid, o.Transform.Position, HeadPickupReach);
            }
            var map = mH.Map;
            for (int z = 1; z < 4; z++)
            {
                bool wanted = !Endgame && (z == map.NextZone && !mH.Quests.IsInProgress || mH.Quests.IsInProgress && z == SourceZone());
                if (!wanted && z != mH.Player.GetZone()) Stamp(mAvoid, Doorstep(z), 1.3f);
            }
        }

        /// <summary>A pickup still lying there: a touched one loses its shown model at once (a reused one may hold old, hidden models too).</summary>
        private static bool Lying(SceneObject o, Collectible c)
        {
            if (!o.ActiveSelf || c.IsCollected()) return false;
            for (int i = 0; i < o.Transform.ChildCount; i++)
                if (o.Transform.GetChild(i).SceneObject.ActiveSelf) return true;
            return false;
        }

        private Vector3? WantedPickup()
        {
            var q = mH.Quests.Quest;
            var head = mH.HeadPosition;
            bool headDead = mH.Player.Head.IsDead();
            Vector3? best = null;
            float bestD = headDead ? float.MaxValue : 4f;
            foreach (var o in mH.Collectibles.Collectibles)
            {
                var c = o.GetComponent<Collectible>();
                if (c == null || !Lying(o, c)) continue;
                int style = c.GetCollectibleStyle();
                bool wanted = c.GetCollectibleType() switch
                {
                    CollectibleType.HEAD => headDead || style == (int)HeadStyle.GUN && mH.Player.Head.CurrentStyle != HeadStyle.GUN,
                    _ => style is (int)BodyStyle.FOOD or (int)BodyStyle.NORMAL || mH.Quests.IsInProgress && q.Type == QuestType.COLLECT_BODY && style == (int)q.Body,
                };
                if (!wanted) continue;
                bool unreachable = false;
                foreach (var u in mUnreachable) unreachable |= Vector3.DistanceSquared(u, o.Transform.Position) < 0.01f;
                if (unreachable) continue;
                float d = Vector3.Distance(o.Transform.Position with { Y = 0 }, head with { Y = 0 });
                if (d < bestD) { bestD = d; best = o.Transform.Position; }
            }
            return best;
        }

        private int SourceZone()
        {
            int zone = mH.Map.CurrentZone;
            if (Endgame || !mH.Quests.IsInProgress) return mH.Player.GetZone();
            var q = mH.Quests.Quest;
            int[] from = q.Type == QuestType.DESTROY_HEAD || q.Type == QuestType.COLLECT_HEAD
                ? q.Head switch { HeadStyle.CLAW01 => new[] { 0, 1 }, HeadStyle.CLAW02 => new[] { 1, 2 }, HeadStyle.GUN => new[] { 2 }, _ => new[] { 3 } }
                : q.Body switch
                {
                    BodyStyle.NORMAL => new[] { 0, 1, 2 }, BodyStyle.SPIKE_01 => new[] { 1, 2, 3 }, BodyStyle.SPIKE_02 => new[] { 2, 3 },
                    BodyStyle.GUN => new[] { 2 }, _ => new[] { 0, 1, 2, 3 },
                };
            int best = from[0];
            foreach (int z in from)
                if (z <= zone) best = z;
            return best;
        }

        /// <summary>Live parts with a rank: 0 for what the running quest counts, 1 for the rest.</summary>
        private void CollectTargets()
        {
            mTargets.Clear();
            var q = mH.Quests.Quest;
            bool quest = !Endgame && mH.Quests.IsInProgress;
            foreach (var (e, shown) in LiveEnemies())
            {
                if (!shown) continue;
                bool enemyWanted = !quest || q.Type switch
                {
                    QuestType.COLLECT_BODY when q.Body == BodyStyle.FOOD => e.GetZone() == mH.Player.GetZone(),
                    QuestType.COLLECT_BODY => Has(e, q.Body),
                    _ => false,
                };
                // Snakes of other zones are not topped up: they are kept for later quests unless this one counts them.
                bool own = !quest || e.GetZone() == mH.Player.GetZone();
                if (!e.Head.IsDead() && e.Head.SceneObject.ActiveSelf)
                {
                    bool wanted = enemyWanted || quest && q.Type == QuestType.DESTROY_HEAD && e.Head.CurrentStyle == q.Head;
                    if (wanted || own) mTargets.Add((e.Head.Transform.Position, wanted ? 0 : 1, $"head {e.Head.CurrentStyle} of {e.State}"));
                }
                foreach (var b in LiveBodies(e))
                {
                    if (!b.SceneObject.ActiveSelf) continue;
                    bool wanted = enemyWanted || quest && q.Type == QuestType.DESTROY_BODY && b.GetStyle() == q.Body;
                    if (wanted || own) mTargets.Add((b.Transform.Position, wanted ? 0 : 1, $"body {b.GetStyle()} hp {b.Hp} of {e.State}"));
                }
            }
        }

        private bool Has(Enemy e, BodyStyle style)
        {
            foreach (var b in LiveBodies(e))
                if (b.GetStyle() == style) return true;
            return false;
        }
    }
}
