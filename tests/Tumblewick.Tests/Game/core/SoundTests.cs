/*
 * Checks sound effects and music through the frames of a running harness. Effects are asked for by
 * setting static flags on SoundMaster; its next frame plays and clears them, and the played
 * callback lets a test record what was heard. Music is asked for by setting songToPlay and calling
 * ChangeMusic, which starts the clip on GameMaster's audio source, while the volume is set by the
 * frame's work. A test therefore has to run a frame between a request and a check of its effect.
 * The last two tests swap in an asset library with clips made on first use, to see when, how often
 * and on which thread tracks are made.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Core;

public class SoundTests
{
    /// <summary>
    /// Boots to the menu, adds a sound player and records the name, pitch and game time of each
    /// play. The caller owns the returned harness and has to dispose it, which is why the tests
    /// take it into a using variable of its own.
    /// </summary>
    private static (CoreHarness h, SoundMaster sm, List<(string name, float pitch, float time)> plays) Player()
    {
        var h = new CoreHarness();
        h.BootToMenu();
        var sm = SoundMaster.Create(h.engine);
        var plays = new List<(string, float, float)>();
        sm.played = s => plays.Add((s.gameObject.name, s.pitch, h.time));
        h.Frame();
        return (h, sm, plays);
    }

    /// <summary>
    /// The flags are set out of order and the coin twice. Impact is asked for first and heard last,
    /// and two coin requests in one frame make one sound, because a flag holds no count.
    /// </summary>
    [Fact]
    public void Each_requested_sound_plays_once_per_frame_in_the_fixed_order()
    {
        var (h, _, plays) = Player();
        using var _h = h;
        SoundMaster.playImpact = true; SoundMaster.playCoin = true; SoundMaster.playCoin = true;
        SoundMaster.playRumble = true; SoundMaster.playFlame = true; SoundMaster.playCoin2 = true; SoundMaster.playBoing = true;
        SoundMaster.playBox = true; SoundMaster.playCoinBox = true; SoundMaster.playMag = true; SoundMaster.playWhoosh = true;
        h.Frame();
        Assert.Equal(new[] { "s_rumble", "s_flame", "s_coin", "s_coin2", "s_boing", "s_boxHit", "s_coinBox", "s_magnet", "s_whoosh", "s_impact" },
            plays.Select(p => p.name));
        Assert.False(SoundMaster.playCoin || SoundMaster.playImpact || SoundMaster.playRumble);
        h.Frame();
        // Still 10 after another frame: the flags were cleared, so nothing is played twice.
        Assert.Equal(10, plays.Count);
    }

    /// <summary>
    /// Each request plays one of three sounds drawn at random. With equal chances 3000 draws give
    /// about 1000 each with a standard deviation near 26, so limits 100 away leave room for chance
    /// but catch an uneven draw.
    /// </summary>
    [Fact]
    public void Brick_breaks_draw_the_three_brick_sounds_about_equally()
    {
        var (h, _, plays) = Player();
        using var _h = h;
        for (int i = 0; i < 3000; i++) { SoundMaster.playBrick = true; h.Frame(); }
        var counts = plays.GroupBy(p => p.name).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { "s_brick", "s_brick2", "s_brick3" }, counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.InRange(c, 900, 1100));
    }

    /// <summary>
    /// One request is spread over time as four hits. Times are counted from the frame that took the
    /// request.
    /// </summary>
    [Fact]
    public void Digging_plays_four_hits_with_alternating_pitch()
    {
        var (h, _, plays) = Player();
        using var _h = h;
        SoundMaster.playDig = true;
        h.Frame();
        float t0 = h.time;
        h.Run(1f);
        Assert.Equal(new[] { 1f, 0.95f, 1f, 0.95f }, plays.Select(p => p.pitch));
        var at = plays.Select(p => p.time - t0).ToArray();
        float[] due = { 0.1f, 0.3f, 0.5f, 0.7f };
        // A hit can only start on a frame, so it may come up to two frames late; the 0.001 s on
        // the early side allows for float rounding. The first hit may thus fall between 0.099 s
        // and 0.1 s plus two frames.
        for (int i = 0; i < 4; i++) Assert.InRange(at[i], due[i] - 1e-3f, due[i] + 2 * CoreHarness.Dt);
    }

    /// <summary>
    /// The flags are static and only a sound player clears them, so a request made without one
    /// stays set across frames until a player exists.
    /// </summary>
    [Fact]
    public void A_request_made_with_no_sound_player_is_played_by_the_next_one()
    {
        using var h = new CoreHarness();
        h.BootToMenu();
        SoundMaster.playBoing = true;
        h.Frame();
        Assert.True(SoundMaster.playBoing);
        var sm = SoundMaster.Create(h.engine);
        var plays = new List<string>();
        sm.played = s => plays.Add(s.gameObject.name);
        h.Frame();
        Assert.Equal(new[] { "s_boing" }, plays);
    }

    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.65f)]
    [InlineData(4, 0.7f)]
    [InlineData(5, 0.3f)]
    [InlineData(6, 0.3f)]
    public void Music_volume_follows_the_track_and_muting_keeps_the_track_running(int song, float volume)
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        var player = gm.audiGM!;
        // An odd value that is none of the track volumes, so a frame that set the volume would
        // show.
        player.volume = 0.123f;
        h.Frame();
        Assert.Equal(0.123f, player.volume); // no track asked for yet: untouched

        // ChangeMusic starts the track; the volume follows in the next frame.
        gm.songToPlay = song; gm.ChangeMusic();
        h.Frame();
        Assert.Equal(volume, player.volume);
        Assert.True(player.isPlaying && player.loop);
        Assert.Same(gm.MusicClip(song), player.clip);
        Assert.Equal(GameMaster.MusicClipNames[song], player.clip!.name);

        // The setting reads the opposite way to its name: 1 mutes and 0 lets the music sound.
        GameMaster.isMusicOn = 1;
        h.Frame();
        Assert.Equal(0f, player.volume);
        Assert.True(player.isPlaying);
        GameMaster.isMusicOn = 0;
        h.Frame();
        Assert.Equal(volume, player.volume);
        // Muting only takes the volume to 0, so turning the music on again does not count as
        // another start.
        Assert.Equal(1, gm.musicStarts);
    }

    /// <summary>
    /// musicStarts tells a track that played on from one begun again, which the clip and isPlaying
    /// alone would not show. The audio source must also be the same object after the scene change.
    /// </summary>
    [Fact]
    public void The_same_track_is_not_restarted_by_a_scene_load_and_another_track_is()
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        gm.songToPlay = 1; gm.ChangeMusic();
        var player = gm.audiGM!;

        gm.ToStage(1, "Grass");                   // outdoor stage, track 1
        h.RunUntil(() => h.sceneName == "Grass");
        Assert.Equal(1, gm.musicStarts);
        Assert.Same(player, gm.GetComponent<AudioSource>());
        Assert.True(player.isPlaying);

        gm.ToStage(2, "Grass");                   // underground stage, track 3
        h.RunUntil(() => gm.lastSong == 3);
        Assert.Equal(2, gm.musicStarts);
        Assert.Equal("music/cave", player.clip!.name);
        h.Frame();                                // the next frame's work sets the cave track's volume
        Assert.Equal(0.65f, player.volume);

        gm.songToPlay = 9; gm.ChangeMusic();      // not a track: nothing changes
        h.Frame();
        Assert.Equal(3, gm.lastSong);
        Assert.Equal(0.65f, player.volume);
    }

    /// <summary>
    /// The made counts show which tracks were kept and which had to be made again.
    /// </summary>
    [Fact]
    public void A_stage_track_is_let_go_once_another_plays_and_the_menu_track_is_kept()
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        var made = new Dictionary<string, int>();
        var tracks = new AssetLibrary();             // tracks made on first use, as the game's sound bank makes them
        foreach (var name in GameMaster.MusicClipNames.Skip(1))
            tracks.AddLazyClip(name, () => { made[name] = made.GetValueOrDefault(name) + 1; return new AudioClip(name, new short[441]); });
        // Swapped in before the first track is asked for, so the counts cover each one played
        // here.
        h.engine.assets = tracks;
        void Play(int song)
        {
            // A track may be made in the background, so this runs frames with short sleeps until
            // its clip is on the player. The limit of 1000 rounds turns a track that does not
            // arrive into a failed assertion instead of a hang.
            gm.songToPlay = song; gm.ChangeMusic();
            for (int i = 0; i < 1000 && gm.audiGM!.clip?.name != GameMaster.MusicClipNames[song]; i++) { h.Frame(); Thread.Sleep(1); }
            Assert.Equal(GameMaster.MusicClipNames[song], gm.audiGM!.clip!.name);
        }

        Play(1); Play(3);
        var menuTrack = gm.hillMusic;
        Play(4);                                   // the cave track is no longer held
        Assert.Null(gm.caveMusic);
        Assert.Same(menuTrack, gm.hillMusic);
        Play(1); Play(3);                          // the menu's track was kept; the cave's is made again
        Assert.Same(menuTrack, gm.hillMusic);
        Assert.Equal("music/cave", gm.audiGM!.clip!.name);
        Assert.True(gm.audiGM.isPlaying);
        // Hills is made once and kept, castle is played once, and cave is made twice because
        // playing castle let it go.
        Assert.Equal((1, 2, 1), (made["music/hills"], made["music/cave"], made["music/castle"]));
    }

    /// <summary>
    /// The cave track's making is held at a gate, so the time in which it is not ready lasts as
    /// long as the test needs.
    /// </summary>
    [Fact]
    public void A_track_not_rendered_yet_renders_off_the_game_thread_and_starts_when_ready()
    {
        using var h = new CoreHarness();
        var gm = h.BootToMenu();
        var tracks = new AssetLibrary();
        var renderThreads = new List<int>();
        using var release = new ManualResetEventSlim();
        foreach (var name in GameMaster.MusicClipNames.Skip(1))
            tracks.AddLazyClip(name, () =>
            {
                // Clips can be made on several threads, so the list is locked both here and where
                // it is read.
                lock (renderThreads) renderThreads.Add(Environment.CurrentManagedThreadId);
                // The time limit keeps the making thread from waiting for good if the test fails
                // before it opens the gate.
                if (name == "music/cave") release.Wait(TimeSpan.FromSeconds(10));
                return new AudioClip(name, new short[441]);
            });
        tracks.Clip("music/castle");                 // made ahead, as a stage's preparation makes it
        h.engine.assets = tracks;
        int gameThread = Environment.CurrentManagedThreadId;

        gm.songToPlay = 4; gm.ChangeMusic();         // ready: starts at once
        Assert.Equal("music/castle", gm.audiGM!.clip!.name);
        gm.songToPlay = 3; gm.ChangeMusic();         // not ready: the castle track plays on meanwhile
        h.Frame(); h.Frame();
        Assert.Equal("music/castle", gm.audiGM.clip!.name);
        Assert.Equal(1, gm.musicStarts);
        release.Set();
        // Frames have to keep running, since the finished clip is put on the player by the game's
        // own frame work.
        for (int i = 0; i < 1000 && gm.audiGM.clip!.name != "music/cave"; i++) { h.Frame(); Thread.Sleep(2); }
        Assert.Equal("music/cave", gm.audiGM.clip!.name);
        Assert.True(gm.audiGM.isPlaying);
        // Two starts, castle and cave: asking for a track that was not ready did not count until
        // it began to play.
        Assert.Equal((2, 3), (gm.musicStarts, gm.lastSong));
        Assert.Null(gm.castleMusic);                 // the track it replaced is let go
        // The first entry is the castle track, made on this thread by the direct Clip call above,
        // so it is skipped; the making of later tracks must have stayed off the game thread.
        lock (renderThreads) Assert.DoesNotContain(gameThread, renderThreads.Skip(1));
    }
}
