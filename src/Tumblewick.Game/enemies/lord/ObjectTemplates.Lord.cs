using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>
    /// The helmeted lord standing on (x, y): built on the walker's frame (body, sensors, weak point,
    /// health bar, pop-ups) with a taller hurt box and weak point for its armour, its own
    /// controller instead of the walker's (it drops no loot), the helmet that flies off when it
    /// ends, and the template of the common walker it leaves: <paramref name="walkerHp"/> health,
    /// facing the way the lord faces at that moment.
    /// </summary>
    public static GameObject Lord(Transform parent, AssetLibrary assets, Vector2 feet, int hp, float speed, bool facingRight,
        bool useEdges, int score, int counterSlot, int walkerHp, float walkerSpeed)
    {
        var go = Walker(parent, assets, feet, hp, speed, facingRight, useEdges, score, counterSlot, look: "foe/lord_",
            moreAnim: c => c.Trigger("die")
                .State("die", SpriteClip(assets, "foe/lord_die", "foe/lord_die_0", loop: false, path: "Sprite/Look")
                    .Colour("Sprite/Look", Interpolation.Linear, (1.4f, Color.White), (2f, new Color(1, 1, 1, 0))))
                .AnyState("die", t => t.Trigger("die")));
        go.name = "Lord";
        go.SetActive(false);
        var b = go.GetComponent<BoombaScript>()!;
        GameObject.Destroy(go.GetComponent<EnemyLoot>());
        GameObject.Destroy(b);

        var boxo = b.boxo!;
        boxo.size = new Vector2(1.1f, 1.2f);
        boxo.offset = new Vector2(0, 0.25f);
        b.wpObj!.transform.localPosition = new Vector3(0, 0.95f, 0);
        b.wpObj.GetComponent<BoxCollider2D>()!.size = new Vector2(1f, 0.35f);
        b.hpbarObj!.transform.localPosition = new Vector3(0, 1.45f, 0);
        var audi = b.eAudi!;
        audi.clip = assets.Clip("sfx/lord_hit");

        var lord = go.AddComponent<LordHelmi>();
        lord.scoreValue = score;
        lord.counterSlot = counterSlot;
        lord.anim = b.anim;
        lord.walki = b.walki;
        lord.boxo = boxo;
        lord.wp = b.wp;
        lord.wpObj = b.wpObj;
        lord.currentHP = hp;
        lord.recoveryDelay = b.recoveryDelay;
        lord.stopSpeed = speed;
        lord.dmgPop = b.dmgPop;
        lord.hpbarObj = b.hpbarObj;
        lord.hpBar = b.hpBar;
        lord.eAudi = audi;
        lord.eRigi = b.eRigi;
        lord.spawnParent = parent;
        // the walker it leaves stands where the lord's feet are
        lord.spawnPoint = Make("SpawnPoint", go.transform, new Vector2(0, 0)).transform;
        var walker = lord.walki!;
        lord.boomba = new Template("walker", () =>
        {
            // the walker it leaves counts in the walkers' slot of the tally
            var w = Walker(parent, assets, Vector2.Zero, walkerHp, walkerSpeed, walker.facingRight, useEdges);
            w.AddComponent<SpawnedCopy>().alongWith = w.GetComponent<BoombaScript>()!.dmgPop;
            // made in play: its states are bound and its switched-off pieces made with it, not at their first use
            ReadyAhead.AnimatorStates(w);
            ReadyAhead.SwitchedOffPieces(w);
            return w;
        });

        var helmet = Make("Helmet", parent, feet, GameObject.Untagged, CoinBodyLayer);
        helmet.SetActive(false);
        Body(helmet, RigidbodyType2D.Dynamic, 2.5f).freezeRotation = false;
        Circle(helmet, 0.3f, trigger: false);
        Sprite(helmet, assets, "foe/lord_helmet", order: 9);
        helmet.AddComponent<AutoDisable>().after = 1.6f;
        lord.helmet = helmet;
        go.SetActive(true);
        return go;
    }
}
