using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Loads the scene named in <see cref="goToScene"/> while the back key is held, or when the home button bound to
/// <see cref="GoBack"/> is pressed.
/// </summary>
public sealed class BackButton : SceneScript
{
    public string goToScene = "";

    // Asked again on every frame the key stays down; the engine keeps one load on its way.
    protected override void Update()
    {
        if (Runtime.Input.BackKeyHeld) GoBack();
    }

    /// <summary>Bound to a home button: the same way back as the key.</summary>
    public void GoBack() => Runtime.LoadSceneAsync(goToScene.Required(this, nameof(goToScene), "go back"));
}
