using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The forwarding scene after boot: asks the game controller for the menu before its first frame.</summary>
public class DummyScene : Component
{
    public GameMaster? gmObject;

    protected override void Awake() => gmObject = GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();

    protected override void Start()
    {
        if (gmObject != null) gmObject.ToMain();
        else Log.Error("forwarding scene found no GameMaster");
    }
}
