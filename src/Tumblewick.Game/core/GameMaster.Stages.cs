using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public partial class GameMaster
{
    // ----- scene transitions -----

    /// <summary>Chooses stage <paramref name="sID"/> of world <paramref name="wID"/> and loads it behind the loading screen.
    /// For a world id outside the catalogue the scene in <see cref="levelToLoad"/> is loaded.</summary>
    public void ToStage(int sID, string wID)
    {
        stageID = sID;
        worldID = wID;
        var index = WorldCatalogue.BuildIndexOf(wID);
        if (index.HasValue) levelToLoad = index.Value;
        StartCoroutine(GoStage());
    }

    /// <summary>Skips the current stage (after a watched skip video): records it as skipped, saves, loads the next one.</summary>
    public void ToNextStage()
    {
        SaveStageScore(4);
        SaveGame();
        if (StageAfterSkip(worldID, stageID) is not { } next) { ToMain(); return; }
        stageID = next;
        ToStage(stageID, worldID);
    }

    /// <summary>The stage a skip leads to: the next one, the same one at a world's last stage, or null
    /// (the stage list) where the next stage has no content yet (a world still being made).</summary>
    public static int? StageAfterSkip(string world, int stage)
    {
        if (stage == WorldCatalogue.StagesPerWorld) return stage;
        return WorldCatalogue.HasStage(world, stage + 1) ? stage + 1 : null;
    }

    /// <summary>Fades out and loads the menu.</summary>
    public void ToMain() => StartCoroutine(GoMain());

    private IEnumerator GoStage()
    {
        yield return Wait.Seconds(0.2f);
        UpdateLoadUIProgress(0f);
        loadingScreen?.SetActive(true);
        ratePlz?.SetActive(addi != null && addi.counterScene == 1 && nrBootUps > 1);
        yield return Wait.Seconds(0.6f);
        operation = SceneManager.LoadSceneAsync(levelToLoad);
        while (true)
        {
            UpdateLoadUIProgress(operation.progress);
            if (operation.isDone)
            {
                operation = null;
                yield return Wait.Seconds(0.2f);
                break;
            }
            yield return null;
        }
        loadCanvas?.gameObject.SetActive(false);
    }

    /// <summary>Fades out for <see cref="SceneFading.fadeSpeed"/> seconds, then loads the menu. The stage's
    /// home and stage-select buttons start it on the game controller, so it outlives their scene.</summary>
    public IEnumerator GoMain()
    {
        float wait = _fading != null ? _fading.BeginFade(1) : 0.8f;
        yield return Wait.Seconds(wait);
        SceneManager.LoadScene(WorldCatalogue.MenuScene);
    }

    private void UpdateLoadUIProgress(float progress)
    {
        if (slider != null) slider.value = progress;
    }

    // ----- stage scores -----

    /// <summary>The star array of a hand-built world, or null for any other id.</summary>
    public int[]? StarArrayOf(string? wID) => WorldCatalogue.Find(wID) is { random: false } w ? StarArrayOf(w.number) : null;

    /// <summary>The star array of hand-built world 1..4 (the save keeps one per world), or null.</summary>
    public int[]? StarArrayOf(int world) => world switch
    {
        1 => worldGrass,
        2 => worldWinter,
        3 => worldJungle,
        4 => worldDungeon,
        _ => null,
    };

    /// <summary>Reads the current stage's stored score into <see cref="curStarScore"/> (hand-built worlds only).</summary>
    public void LoadStageScore()
    {
        var a = StarArrayOf(worldID);
        if (a != null) curStarScore = a[stageID];
    }

    /// <summary>
    /// Books a result of the current stage: 1..3 stars, 0 (a clear without stars) or 4 (a skip).
    /// A hand-built stage keeps its best result; a random world adds every clear's stars to its total.
    /// Does not write the file; callers save right after.
    /// </summary>
    public void SaveStageScore(int starScore)
    {
        var stars = StarArrayOf(worldID);
        if (starScore >= 1 && starScore <= 3)
        {
            if (WorldCatalogue.IsRandom(worldID))
            {
                // Random worlds gather every clear's stars; the stored score of a hand-built stage says nothing here.
                totalRndStars[stageID] += starScore;
                Log.Info("Save Score " + starScore + RandomLogName(worldID) + stageID + "]");
                return;
            }
            if (!(curStarScore == 4 || curStarScore <= starScore)) return;
            if (stars != null)
            {
                stars[stageID] = starScore;
                CountStars();
            }
        }
        else if (starScore == 0 || starScore == 4)
        {
            if (!(curStarScore == 0 || curStarScore == 4)) return;
            if (stars != null)
            {
                stars[stageID] = 4;
                CountStars();
            }
        }
    }

    private static string RandomLogName(string wID) => wID switch
    {
        "RGrass" => " to RandomGrass[",
        "RWinter" => " to RandomWinter[",
        "RJungle" => " to RandomJungle[",
        _ => " to RandomCastle[",
    };

    /// <summary>Recounts the four hand-built worlds' star totals (entries of 4, skipped, count nothing).</summary>
    private void CountStars()
    {
        toGrassStars = Sum(worldGrass);
        toWinterStars = Sum(worldWinter);
        toJungleStars = Sum(worldJungle);
        toCastleStars = Sum(worldDungeon);
    }

    private static int Sum(int[] a)
    {
        int t = 0;
        foreach (var v in a) if (v != 4) t += v;
        return t;
    }

    // ----- music -----

    public static readonly string[] MusicClipNames =
        { "", "music/hills", "music/hills2", "music/cave", "music/castle", "music/desert", "music/desertcastle" };

    /// <summary>Music volume per track while music is on (index = songToPlay).</summary>
    public static readonly float[] MusicVolumes = { 0f, 0.3f, 0.3f, 0.65f, 0.7f, 0.3f, 0.3f };

    /// <summary>Tracks started since boot (diagnostics and tests).</summary>
    public int musicStarts { get; private set; }

    /// <summary>Starts track <see cref="songToPlay"/> unless it is the one already started; muting is by volume only.</summary>
    public void ChangeMusic()
    {
        if (songToPlay < 1 || songToPlay > 6 || songToPlay == lastSong) return;
        if (audiGM == null) { Log.Error("GameMaster has no music player"); return; }
        int song = songToPlay;
        if (MusicSlot(song) == null && engine.assets is { } assets && !assets.IsClipReady(MusicClipNames[song]) && assets.clipNames.Contains(MusicClipNames[song]))
        {
            // not rendered yet (a stage built at once, without its preparation step): it renders on
            // a worker and starts when it is ready, so this frame does not wait for it. The render
            // starts once the stage has had its first frame: its 20 MB of float buffers then do not
            // compete with the frame that builds the stage nor with that first frame (its set-up).
            _musicReplaced = lastSong;
            lastSong = song;
            _musicComing = null;
            _musicComingSong = song;
            _musicRenderFrom = Time.frameCount + 2;
            return;
        }
        StartMusic(song);
    }

    private Task<AudioClip?>? _musicComing;
    private int _musicComingSong, _musicReplaced, _musicRenderFrom = -1;

    /// <summary>Starts the render of a track asked for before it was ready, from the second frame after it was asked for
    /// on, and the track once it is ready (every frame; nothing when none is coming).</summary>
    private void StartComingMusic()
    {
        if (_musicRenderFrom >= 0 && Time.frameCount >= _musicRenderFrom && engine.assets != null)
        {
            _musicRenderFrom = -1;
            // (a track started at once meanwhile has taken its place: nothing to render)
            if (_musicComingSong == lastSong) _musicComing = RenderOnWorker(engine.assets, MusicClipNames[_musicComingSong]);
        }
        if (_musicComing == null || !_musicComing.IsCompleted) return;
        _musicComing = null;
        // a track asked for meanwhile (started at once) wins over this one
        if (_musicComingSong == lastSong && audiGM != null) { lastSong = _musicReplaced; StartMusic(_musicComingSong); }
    }

    // its own method: a lambda in the frame's method would have its captured values boxed on every call (32 B a frame)
    private static Task<AudioClip?> RenderOnWorker(AssetLibrary assets, string name) => Task.Run(() => assets.Clip(name));

    private void StartMusic(int song)
    {
        audiGM!.clip = MusicClip(song);
        audiGM.Play();
        ReleaseMusic(lastSong);
        lastSong = song;
        musicStarts++;
    }

    /// <summary>
    /// A stage's track stops being held once another plays (about 6 MB each as 16-bit); it is made
    /// again when a stage asks for it. The menu's track stays, the game comes back to it.
    /// </summary>
    private void ReleaseMusic(int song)
    {
        if (song <= 1 || song > 6) return;
        MusicSlot(song) = null;
        engine.assets.ReleaseClip(MusicClipNames[song]);
    }

    /// <summary>Makes a stage's track ready ahead of the stage (the world scene's preparation, off the game thread).</summary>
    public static void PrepareMusic(AssetLibrary assets, int song)
    {
        if (song < 1 || song > 6 || assets.IsClipReady(MusicClipNames[song])) return;
        assets.Clip(MusicClipNames[song]);
        // the render's float buffers are garbage now: one collection takes them here,
        // on the loading screen, rather than a blocking one in the frame that builds the stage
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>The clip of a track; taken from the asset library by name the first time it is needed.</summary>
    public AudioClip? MusicClip(int song)
    {
        if (song < 1 || song > 6) return null;
        ref AudioClip? slot = ref MusicSlot(song);
        return slot ??= engine.assets.Clip(MusicClipNames[song]);
    }

    private ref AudioClip? MusicSlot(int song)
    {
        ref AudioClip? slot = ref hillMusic;
        switch (song)
        {
            case 1: slot = ref hillMusic; break;
            case 2: slot = ref hillMusic2; break;
            case 3: slot = ref caveMusic; break;
            case 4: slot = ref castleMusic; break;
            case 5: slot = ref desertMusic; break;
            case 6: slot = ref desertCastleMusic; break;
        }
        return ref slot;
    }

    private void ApplyMusicVolume()
    {
        if (audiGM == null) return;
        if (isMusicOn == 1) audiGM.volume = 0f;
        else if (songToPlay >= 1 && songToPlay <= 6) audiGM.volume = MusicVolumes[songToPlay];
    }
}
