/*
 * Applies a pickup announced by the head to the chain of segments, and reacts when one of the
 * player's parts explodes. OnCollect sorts pickups by type and sends segment styles to
 * CollectBody, which grows, repairs or upgrades the chain. Searches run through mBodies from the
 * head backwards, so the segment nearest the head wins.
 */
namespace CoilArena.Game.Snakes;

/// <summary>What pickups and explosions do to the player's snake.</summary>
public sealed partial class Player
{
    private void OnCollect(SceneObject collectible)
    {
        var c = collectible.GetComponentInParent<Collectible>();
        if (c == null) return;
        switch (c.GetCollectibleType())
        {
            case CollectibleType.BODY:
                var style = (BodyStyle)c.GetCollectibleStyle();
                if (IsWeapon(style)) ArrowHint.SetActive(false);
                CollectBody(style);
                break;
            case CollectibleType.HEAD:
                ArrowHint.SetActive(false);
                SetHeadStyle((HeadStyle)c.GetCollectibleStyle());
                break;
        }
        // Runs for every type, even when the pickup changed nothing, so a pickup is used up
        // without effect on a snake that has no room for it.
        c.Collect();
    }

    private static bool IsWeapon(BodyStyle s) => s == BodyStyle.SPIKE_01 || s == BodyStyle.GUN || s == BodyStyle.SPIKE_02;

    private void CollectBody(BodyStyle style)
    {
        switch (style)
        {
            case BodyStyle.FOOD:
                mFoodCurrent++;
                // Each new segment costs two more than the last. From a total of 2, segments come
                // after 2, then 4 more, then 6 more foods. The event follows the reset, so the
                // second food reports 0 of 4.
                if (mFoodCurrent == mFoodTotal)
                {
                    mFoodCurrent = 0;
                    mFoodTotal += 2;
                    AddBody(BodyStyle.NORMAL, true);
                }
                OnFoodCollected.Raise(mFoodCurrent, mFoodTotal);
                return;
            case BodyStyle.NORMAL:
            {
                // A NORMAL pickup does not lengthen the snake: it restyles the first dead segment,
                // otherwise heals the first weak one, otherwise does nothing.
                var dead = FirstBody(IsDeadBody);
                if (dead != null)
                {
                    dead.SetStyle(BodyStyle.NORMAL, Tag.PLAYER);
                    Restyled(dead);
                    return;
                }
                var low = FirstBody(IsLowBody);
                if (low != null)
                {
                    low.Heal();
                    EmojiFun();
                }
                return;
            }
            default:
            {
                var chosen = FirstBody(IsLiveNormalBody);
                if (chosen == null)
                {
                    // With no plain segment left, the first live one whose style has a lower enum
                    // value is replaced, so an equal or higher style is never overwritten.
                    foreach (var o in mBodies)
                    {
                        var b = o.GetComponent<Body>()!;
                        if (!b.IsDead() && (int)b.GetStyle() < (int)style) { chosen = b; break; }
                    }
                }
                if (chosen == null) return;
                chosen.SetStyle(style, Tag.PLAYER);
                Restyled(chosen);
                return;
            }
        }
    }

    // Made with the type rather than at the first pickup of each kind.
    private static readonly Func<Body, bool> IsDeadBody = static b => b.IsDead();
    private static readonly Func<Body, bool> IsLowBody = static b => b.IsLowHp();
    private static readonly Func<Body, bool> IsLiveNormalBody = static b => !b.IsDead() && b.GetStyle() == BodyStyle.NORMAL;

    private Body? FirstBody(Func<Body, bool> test)
    {
        foreach (var o in mBodies)
        {
            var b = o.GetComponent<Body>()!;
            if (test(b)) return b;
        }
        return null;
    }

    private void Restyled(Body b)
    {
        // Puts the segment in step with the snake; in INIT, DEAD and WIN it gets no order.
        if (mState == STATE.MOVE) b.Move();
        else if (mState == STATE.IDLE) b.Idle();
        EmojiFun();
    }

    private void OnHeadExploded(string tag, HeadStyle style)
    {
        // The channel is static and carries enemy explosions too, hence the tag test.
        if (tag != Tag.PLAYER) return;
        EmojiPoop(false);
        OnHurt.Raise();
    }

    private void OnBodyExploded(string tag, BodyStyle style)
    {
        if (tag != Tag.PLAYER) return;
        EmojiSad();
        OnHurt.Raise();
    }
}
