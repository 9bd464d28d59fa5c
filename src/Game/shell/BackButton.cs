using Velmo.Engine;

namespace Velmo.Game;

/// <summary>Loads the scene named in <see cref="goToScene"/> while the back key is held.</summary>
public sealed class BackButton : SceneScript
{
    public string goToScene = "";

    // Asked again on every frame the key stays down; the engine keeps one load on its way.
    protected override void Update()
    {
        if (Runtime.Input.BackKeyHeld) Runtime.LoadSceneAsync(goToScene.Required(this, nameof(goToScene), "go back"));
    }
}
