namespace Tumblewick.Platform;

/// <summary>Registers every sound effect and music track of content/audio (see docs/audio.md).</summary>
public static partial class SoundBank
{
    public static int RegisterInto(AssetLibrary lib, string dir, string displayRoot) => 0;
}
