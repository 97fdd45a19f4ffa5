using System.Text;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Levels;

/// <summary>Keys a scripted hero pressed and released, by the frame they take effect before: an input script
/// the real executable plays again with --input.</summary>
internal sealed class InputRecorder
{
    private readonly StageWorld _w;
    private readonly StringBuilder _script = new();
    private readonly Dictionary<Key, bool> _down = new();
    public InputRecorder(StageWorld w) { _w = w; }

    public void Set(Key k, bool down)
    {
        if (_down.GetValueOrDefault(k) == down) return;
        _down[k] = down;
        _w.engine.input.SetKey(k, down);
        _script.Append($"{_w.engine.clock.frameCount} {(down ? "press" : "release")} {k}\n");
    }

    public string script => _script.ToString();
}
