using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Loads the scene named in <see cref="goToScene"/> when the back key goes down, or when the home button bound to
/// <see cref="GoBack"/> is pressed.
/// </summary>
public sealed class BackButton : SceneScript
{
    public string goToScene = "";

    protected override void Update()
    {
        if (Runtime.Input.BackKeyPressed) GoBack();
    }

    /// <summary>Bound to a home button: the same way back as the key.</summary>
    public void GoBack() => Runtime.LoadSceneForPress(goToScene.Required(this, nameof(goToScene), "go back"));
}
