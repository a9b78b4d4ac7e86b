/*
 * Picks and plays the player's emoji, either when an event calls one of the Emoji methods or when
 * UpdateEmoji finds an enemy head nearby. Everything funnels into PlayEmoji, where mTimerEmoji
 * spaces the reactions out unless the caller forces one.
 */
namespace CoilArena.Game.Snakes;

/// <summary>Emoji reactions of the player's snake, at least 5 s apart (the poop on death always plays).</summary>
public sealed partial class Player
{
    private static readonly EmojiType[] Fun = { EmojiType.COOL, EmojiType.TEETH };
    private static readonly EmojiType[] Sad = { EmojiType.ANGRY, EmojiType.CRY, EmojiType.DISAPPOINTED, EmojiType.PUKE };
    private static readonly EmojiType[] Troll = { EmojiType.DROOL, EmojiType.LAUNCH_CRY, EmojiType.KISS, EmojiType.EVIL_LAUNCH };
    private static readonly EmojiType[] Poop = { EmojiType.POOP };
    private static readonly EmojiType[] Scare = { EmojiType.SCARE };

    private List<Enemy>? mEnemies;

    /// <summary>The last emoji played, for the renderer and tests.</summary>
    public EmojiType? LastEmoji { get; private set; }

    private void EmojiFun() => PlayEmoji(Fun, false);
    private void EmojiSad() => PlayEmoji(Sad, false);
    private void EmojiTroll() => PlayEmoji(Troll, false);
    private void EmojiPoop(bool force) => PlayEmoji(Poop, force);
    private void EmojiScare() => PlayEmoji(Scare, false);

    private void PlayEmoji(EmojiType[] candidates, bool force)
    {
        // A forced emoji skips this test but still resets the timer below, so it delays the next
        // ordinary one as well.
        if (!force && !mTimerEmoji.IsDone()) return;
        var kind = candidates[Rng.CosmeticRange(0, candidates.Length)];
        int i = (int)kind;
        // The enum value is the index into ParticleEmoji. With too short a list no particle plays,
        // yet LastEmoji, the timer and OnEmoji still go ahead.
        if (i < ParticleEmoji.Count) ParticleEmoji[i].Play();
        LastEmoji = kind;
        mTimerEmoji.Reset();
        OnEmoji.Raise(kind);
    }

    private void UpdateEmoji()
    {
        mTimerEmoji.Update(Time.Delta);
        if (!mTimerEmoji.IsDone()) return;
        // The live enemies among the active objects tagged "Enemy", in creation order (an enemy's root keeps its tag).
        var enemies = mEnemies ??= Enemy.CreatedIn(SceneObject.Engine);
        var head = GetHeadPosition();
        int n = mBodies.Count;
        for (int k = 0; k < enemies.Count; k++)
        {
            var enemy = enemies[k];
            var o = enemy.SceneObject;
            if (enemy.IsDestroyed || o.Tag != Tag.ENEMY || !o.ActiveInHierarchy || enemy.IsDead()) continue;
            if (System.Numerics.Vector3.Distance(enemy.GetHeadPosition(), head) >= 3f) continue;
            int length = enemy.GetBodyLength();
            // With n = 6, an enemy of up to 3 segments is mocked, one of 12 or more scares, and 4
            // to 11 draws nothing. The first reaction resets the timer, so later enemies in this
            // loop are turned away by PlayEmoji.
            if (enemy.IsDeadBodyGreaterThanLive() || length < n / 2 + 1) EmojiTroll();
            else if (length > 2 * n - 1) EmojiScare();
        }
    }
}
