using System.Numerics;

namespace CoilArena.Game.Scenes;

/// <summary>The match objects of the main scene: the match manager with its templates, the player's snake,
/// the pickups, the bullets, the quest manager with its hint display and the camera rig.</summary>
public static class MatchObjects
{
    public sealed record Built(GameMgr GameMgr, Player Player, CollectibleMgr Collectibles, BulletMgr Bullets, QuestMgr Quests, CameraRig Camera);

    public static Built Build()
    {
        var bulletsObj = new SceneObject("BulletMgr");
        var bullets = bulletsObj.AddComponent<BulletMgr>(b => b.BulletPrefab = Prefabs.Bullet);

        var collectiblesObj = new SceneObject("CollectibleMgr");
        var collectibles = collectiblesObj.AddComponent<CollectibleMgr>(c => c.PrefabCollectible = Prefabs.Collectible);

        var player = BuildPlayer();

        var cameraObj = new SceneObject("CameraRig");
        var animator = cameraObj.AddComponent<Animator>();
        var camera = cameraObj.AddComponent<CameraRig>(c =>
        {
            c.Target = player.Head.Transform;
            // Close on the snake in the menu; the start of a match pulls back and up over the arena.
            c.Poses["Menu"] = new CameraRig.Pose(new Vector3(0, 3.4f, -5.6f), 45f);
            c.Poses["Ingame"] = new CameraRig.Pose(new Vector3(0, 12f, -8f), 45f);
        });

        var gameObj = new SceneObject("GameMgr");
        var game = gameObj.AddComponent<GameMgr>(g =>
        {
            g.CameraDriven = animator;
            g.Player = player;
            g.CollectibleMgr = collectibles;
            g.BulletMgr = bullets;
            g.PrefabHeads = Prefabs.HeadModels();
            g.PrefabBodies = Prefabs.BodyModels();
            g.PrefabEnemy = Prefabs.Enemy;
        });

        var quests = BuildQuestMgr(player);
        return new Built(game, player, collectibles, bullets, quests, camera);
    }

    private static Player BuildPlayer()
    {
        var root = new SceneObject("Player") { Tag = Tag.PLAYER };
        var headObj = Prefabs.Head(agentSpeed: Tuning.Snakes.PLAYER_SPEED).Instantiate(root.Transform);
        var head = headObj.GetComponent<Head>()!;
        // The player's remains keep a body: the arrow points a headless snake at a new head, and only a
        // collider of the head's own can touch it (or walk it into the next zone).
        var remains = Prefabs.Child(head.Skeleton, "Body", new Vector3(0, 0.2f, 0));
        remains.Tag = Tag.PLAYER;
        remains.Layer = (int)CollisionType.BODY;
        remains.AddComponent<SphereCollider>(c => c.Radius = 0.28f);

        var arrow = Prefabs.Child(headObj, "ArrowHint", new Vector3(0, 0.9f, 0));
        Prefabs.Mesh<MeshRenderer>(arrow, PrimitiveMesh.Cone, new Vector3(0.25f, 0.6f, 0.25f), new Color4(1f, 0.85f, 0.1f),
            new Vector3(0, 0, 0.9f), Rotation.FromEuler(90, 0, 0)).Material.Emission = new Color4(0.5f, 0.4f, 0f);
        Prefabs.Mesh<MeshRenderer>(Prefabs.Child(arrow, "Shaft"), PrimitiveMesh.Box, new Vector3(0.08f, 0.08f, 0.5f),
            new Color4(1f, 0.85f, 0.1f), new Vector3(0, 0, 0.45f));
        arrow.SetActive(false);

        var bravo = Prefabs.Child(root, "QuestCompleted").AddComponent<ParticleEffect>(p =>
        {
            p.Kind = ParticleKind.Celebration;
            p.Duration = 1.5f;
            p.Color = new Color4(1f, 0.85f, 0.2f);
        });

        var emoji = new List<ParticleEffect>();
        foreach (EmojiType kind in Enum.GetValues<EmojiType>())
        {
            var o = Prefabs.Child(headObj, $"Emoji_{kind}", new Vector3(0, 1.4f, 0));
            emoji.Add(o.AddComponent<ParticleEffect>(p =>
            {
                p.Kind = ParticleKind.Emoji;
                p.Variant = (int)kind;
                p.Duration = 2f;
                p.Size = 0.7f;
            }));
        }

        return root.AddComponent<Player>(p =>
        {
            p.Head = head;
            p.PrefabBody = Prefabs.Segment;
            p.ArrowHint = arrow;
            p.ParticleQuestCompleted = bravo;
            p.ParticleEmoji = emoji;
        });
    }

    private static QuestMgr BuildQuestMgr(Player player)
    {
        var root = new SceneObject("QuestMgr");
        // The hint display is a small bubble high above the player's head, clear of the walls, holding a small copy
        // of the style to collect or destroy: a sign over the player, not a second snake.
        var hint = Prefabs.Child(player.Head.SceneObject, "QuestHint", new Vector3(0, 2.2f, 0));
        hint.Transform.LocalScale = new Vector3(0.6f);
        Prefabs.Mesh<MeshRenderer>(Prefabs.Child(hint, "Bubble"), PrimitiveMesh.Sphere, new Vector3(1.7f), new Color4(1f, 1f, 1f, 0.3f),
            new Vector3(0, 0.15f, 0), shadow: false);
        Prefabs.Mesh<MeshRenderer>(Prefabs.Child(hint, "Tail"), PrimitiveMesh.Cone, new Vector3(0.45f, 0.6f, 0.45f), new Color4(1f, 1f, 1f, 0.45f),
            new Vector3(0, -0.85f, 0), Rotation.FromEuler(180, 0, 0), shadow: false);
        var heads = new List<SceneObject>();
        foreach (HeadStyle s in Enum.GetValues<HeadStyle>())
        {
            var m = Prefabs.HeadModel(s).Instantiate(hint.Transform);
            DisableColliders(m);
            m.SetActive(false);
            heads.Add(m);
        }
        var bodies = new List<SceneObject>();
        foreach (BodyStyle s in Enum.GetValues<BodyStyle>())
        {
            var m = Prefabs.BodyModel(s).Instantiate(hint.Transform);
            DisableColliders(m);
            m.SetActive(false);
            bodies.Add(m);
        }
        var completed = Prefabs.Child(root, "AudioCompleted").AddComponent<Sound>(s =>
        {
            s.Clip = Sfx.QUEST_COMPLETED;
            s.Space = SoundSpace.Screen;
        });
        return root.AddComponent<QuestMgr>(q =>
        {
            q.ObjectHint = hint;
            q.Heads = heads;
            q.Bodies = bodies;
            q.AudioCompleted = completed;
        });
    }

    private static void DisableColliders(SceneObject model)
    {
        var list = new List<Collider>();
        model.GetComponentsInChildren(list, includeInactive: true);
        foreach (var c in list) c.Enabled = false;
    }
}
