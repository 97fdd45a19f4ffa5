using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The pieces the items show at the hero: four small item icons over his head (one per item index,
/// shown while that item runs), the shield bubble around him (<see cref="PlayerControl.jBlock"/>, with
/// its animator that plays "pop" when the shield wears off) and the burst of the bubble popping.
/// </summary>
public static class HeroItemKit
{
    public static readonly string[] IconSprites = { "obj/item_shield", "obj/item_chilli", "obj/mana_refill", "obj/item_doublegem" };

    public static void Give(PlayerControl pc, AssetLibrary assets)
    {
        var hero = pc.gameObject.transform;
        if (pc.itemInv.Length == 0)
        {
            pc.itemInv = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                var icon = ObjectTemplates.Make("ItemIcon" + i, hero, new Vector2(-0.75f + i * 0.5f, 2.0f));
                var r = ObjectTemplates.Sprite(icon, assets, IconSprites[i], order: 12);
                r.color = new Color(1, 1, 1, 0.9f);
                icon.transform.localScale = new Vector3(0.6f, 0.6f, 1);
                icon.SetActive(false);
                pc.itemInv[i] = icon;
            }
        }
        if (pc.jBlock == null)
        {
            var bubble = ObjectTemplates.Make("ShieldBubble", hero, new Vector2(0, 0.7f));
            var r = ObjectTemplates.Sprite(bubble, assets, "obj/shield_bubble_0", order: 11);
            r.color = new Color(0.75f, 0.95f, 1f, 0.75f);
            var a = bubble.AddComponent<Animator>();
            a.controller = new AnimatorController("bubble")
                .Trigger("pop")
                .State("wobble", new AnimationClip("wobble", loop: true)
                    .LocalScale("", Interpolation.Linear, (0f, new Vector2(1f, 1f)), (0.4f, new Vector2(1.06f, 0.96f)), (0.8f, new Vector2(1f, 1f))))
                .State("pop", new AnimationClip("pop")
                    .LocalScale("", Interpolation.Linear, (0f, Vector2.One), (0.15f, new Vector2(1.4f, 1.4f))))
                .AnyState("pop", t => t.Trigger("pop"))
                .Transition("pop", "wobble", t => t.ExitTime(1f));
            bubble.SetActive(false);
            pc.jBlock = bubble;
            pc.bubbleShield = a;
        }
        pc.bubblefx ??= ObjectTemplates.Particles(pc.gameObject, assets, "BubblePop", "fx/sparkle", new Vector2(0, 0.7f), 18, 3.5f,
            new Color(0.7f, 0.95f, 1f), lifetime: 0.45f);
    }
}
