using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The stage's sound player. Stage objects raise a class-wide request flag (only while isSoundOn is 0);
/// once per frame the player plays each requested sound once and clears its flag, in a fixed order.
/// Flags outlive scenes: a request made where no player exists is played by the next one that runs.
/// </summary>
public partial class SoundMaster : Component
{
    public static bool playRumble, playFlame, playCoin, playCoin2, playBoing, playBrick, playBrick2,
        playBox, playCoinBox, playDig, playMag, playWhoosh, playImpact;

    public AudioSource? s_rumble, s_flame, s_coin, s_coin2, s_boing, s_brick, s_brick2, s_brick3,
        s_boxHit, s_coinBox, s_dig, s_magnet, s_whoosh, s_impact;

    /// <summary>Clip names of the sound player's sources, by source field.</summary>
    public static readonly (string field, string clip)[] ClipNames =
    {
        ("s_rumble", "sfx/rumble"), ("s_flame", "sfx/flame"), ("s_coin", "sfx/coin"), ("s_coin2", "sfx/coin2"),
        ("s_boing", "sfx/boing"), ("s_brick", "sfx/brick1"), ("s_brick2", "sfx/brick2"), ("s_brick3", "sfx/brick3"),
        ("s_boxHit", "sfx/boxhit"), ("s_coinBox", "sfx/coinbox"), ("s_dig", "sfx/dig"), ("s_magnet", "sfx/magnet"),
        ("s_whoosh", "sfx/whoosh"), ("s_impact", "sfx/impact"),
    };

    protected override void Update()
    {
        if (playRumble) { playRumble = false; Play(s_rumble); }
        if (playFlame) { playFlame = false; Play(s_flame); }
        if (playCoin) { playCoin = false; Play(s_coin); }
        if (playCoin2) { playCoin2 = false; Play(s_coin2); }
        if (playBoing) { playBoing = false; Play(s_boing); }
        if (playBrick)
        {
            playBrick = false;
            int r = engine.random.Range(0, 6);
            Play(r < 2 ? s_brick : r < 4 ? s_brick2 : s_brick3);
        }
        if (playBox) { playBox = false; Play(s_boxHit); }
        if (playCoinBox) { playCoinBox = false; Play(s_coinBox); }
        if (playDig) { playDig = false; StartCoroutine(DigSound()); }
        if (playMag) { playMag = false; Play(s_magnet); }
        if (playWhoosh) { playWhoosh = false; Play(s_whoosh); }
        if (playImpact) { playImpact = false; Play(s_impact); }
    }

    /// <summary>Four digging hits: 0.1 s, then every 0.2 s, alternating pitch 1 and 0.95.</summary>
    private IEnumerator DigSound()
    {
        yield return Wait.Seconds(0.1f);
        PlayDig(1f);
        yield return Wait.Seconds(0.2f);
        PlayDig(0.95f);
        yield return Wait.Seconds(0.2f);
        PlayDig(1f);
        yield return Wait.Seconds(0.2f);
        PlayDig(0.95f);
    }

    private void PlayDig(float pitch)
    {
        if (s_dig == null) return;
        s_dig.pitch = pitch;
        Play(s_dig);
    }

    /// <summary>Told of every sound this player starts (diagnostics and tests).</summary>
    public Action<AudioSource>? played;

    private void Play(AudioSource? source)
    {
        if (source == null) return;
        source.Play();
        played?.Invoke(source);
    }

    /// <summary>Clears every request (a fresh launch).</summary>
    public static void ResetRequests()
    {
        playRumble = playFlame = playCoin = playCoin2 = playBoing = playBrick = playBrick2 = false;
        playBox = playCoinBox = playDig = playMag = playWhoosh = playImpact = false;
    }

    /// <summary>Builds a sound player object, one audio source per sound with its clip from the asset library.
    /// Stage scenes call this once.</summary>
    public static SoundMaster Create(Engine engine, Transform? parent = null)
    {
        var go = new GameObject("SoundMaster", engine);
        if (parent != null) go.transform.SetParent(parent, false);
        var sm = go.AddComponent<SoundMaster>();
        foreach (var (field, clip) in ClipNames)
        {
            var child = new GameObject(field, engine);
            child.transform.SetParent(go.transform, false);
            var src = child.AddComponent<AudioSource>();
            src.clip = engine.assets.Clip(clip);
            src.playOnAwake = false;
            sm.Assign(field, src);
        }
        return sm;
    }

    private void Assign(string field, AudioSource src)
    {
        switch (field)
        {
            case "s_rumble": s_rumble = src; break;
            case "s_flame": s_flame = src; break;
            case "s_coin": s_coin = src; break;
            case "s_coin2": s_coin2 = src; break;
            case "s_boing": s_boing = src; break;
            case "s_brick": s_brick = src; break;
            case "s_brick2": s_brick2 = src; break;
            case "s_brick3": s_brick3 = src; break;
            case "s_boxHit": s_boxHit = src; break;
            case "s_coinBox": s_coinBox = src; break;
            case "s_dig": s_dig = src; break;
            case "s_magnet": s_magnet = src; break;
            case "s_whoosh": s_whoosh = src; break;
            case "s_impact": s_impact = src; break;
        }
    }
}
