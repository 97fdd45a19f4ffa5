using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The stage's sound player. Stage objects raise a class-wide request flag; once per frame the
/// player plays each requested sound once and clears its flag. Requesters check isSoundOn.
/// </summary>
public partial class SoundMaster : Component
{
    public static bool playRumble, playFlame, playCoin, playCoin2, playBoing, playBrick, playBrick2,
        playBox, playCoinBox, playDig, playMag, playWhoosh, playImpact;

    public AudioSource? s_rumble, s_flame, s_coin, s_coin2, s_boing, s_brick, s_brick2, s_brick3,
        s_boxHit, s_coinBox, s_dig, s_magnet, s_whoosh, s_impact;
}
