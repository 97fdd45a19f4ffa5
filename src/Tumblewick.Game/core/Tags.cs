namespace Tumblewick.Game;

/// <summary>
/// Every tag the game gives its objects and asks about, in one place. Contacts decide by tag
/// (a weak point takes a fireball by its "FireBall" tag), so a tag typed out anywhere else is a
/// fault waiting to happen: use these.
/// </summary>
public static class Tags
{
    // the hero and what he carries
    public const string Player = "Player";
    /// <summary>The hero's head sensor: bumps blocks from below.</summary>
    public const string KillBox = "KillBox";
    /// <summary>The stomp's box below the feet: breaks the block being landed on.</summary>
    public const string Killbox2 = "Killbox2";
    /// <summary>The feet's box: a jump on a foe.</summary>
    public const string EnemyKill = "EnemyKill";
    /// <summary>The stomp dive's box round the hero.</summary>
    public const string EnemyKillerer = "EnemyKillerer";
    public const string Magnet = "Magnet";
    /// <summary>The hero's fireball.</summary>
    public const string FireBall = "FireBall";

    // foes
    public const string Enemy = "Enemy";
    public const string WeakPoint = "WeakPoint";
    /// <summary>A foe's fireball.</summary>
    public const string EnemyFB = "EnemyFB";

    // the stage and its objects
    public const string Block = "Block";
    /// <summary>The short-lived box on top of a bumped block: a box hit on foes standing there.</summary>
    public const string BoxKiller = "BoxKiller";
    public const string Bounce = "Bounce";
    public const string Coin = "Coin";
    public const string BombPickup = "BombPickup";
    /// <summary>A pipe's zone: offers the way down or up.</summary>
    public const string UG = "UG";
    public const string Checkpoint = "Checkpoint";
    /// <summary>A respawn marker the hero's checkpoint probe looks for.</summary>
    public const string CpSpawn = "cpSpawn";
    public const string FallZone = "FallZone";
    /// <summary>The stage's ground colliders.</summary>
    public const string Ground = "ground";
    public const string Wall = "Wall";
    public const string Trigger = "Trigger";
    public const string QSand = "QSand";
    public const string MainCamera = "MainCamera";
}
