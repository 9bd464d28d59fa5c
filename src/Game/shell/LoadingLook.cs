using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Dresses the loading hub for the story it hands over in: the scene's own pictures are the boutique's, and a
/// hand-over that comes from a scene of <see cref="farm"/> (the story's name) swaps in the farm's background,
/// title and bar fill.
/// </summary>
public sealed class LoadingLook : SceneScript
{
    public string farm = "";
    public SpriteRenderer? background;
    public SpriteRenderer? title;
    public UIImage? bar;
    public Sprite? farmBackground;
    public Sprite? farmTitle;
    public Sprite? farmBar;

    protected override void Awake()
    {
        if (Runtime.StoryOf(Runtime.PreviousSceneName)?.Name != farm) return;
        const string operation = "wear the farm look";
        background.Required(this, nameof(background), operation).Sprite = farmBackground.Required(this, nameof(farmBackground), operation);
        title.Required(this, nameof(title), operation).Sprite = farmTitle.Required(this, nameof(farmTitle), operation);
        bar.Required(this, nameof(bar), operation).Sprite = farmBar.Required(this, nameof(farmBar), operation);
    }
}
