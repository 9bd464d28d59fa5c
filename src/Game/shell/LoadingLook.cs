using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Dresses the loading hub for the story it hands over in: the scene's own pictures are the boutique's, and a
/// hand-over that comes from a scene of <see cref="farm"/> (the story's name) swaps in the farm's background,
/// title and bar fill. The look not worn is taken back from the scene's named art, so the window does not hold a
/// second background the visit never shows; built ahead, the hub is dressed there, so neither is its second look made.
/// </summary>
public sealed class LoadingLook : SceneScript, IDressedAhead
{
    public string farm = "";
    public SpriteRenderer? background;
    public SpriteRenderer? title;
    public UIImage? bar;
    public Sprite? farmBackground;
    public Sprite? farmTitle;
    public Sprite? farmBar;

    private bool dressed;

    protected override void Awake()
    {
        if (!dressed) Dress(Runtime.PreviousSceneName);
    }

    public void Dress(string? previousScene)
    {
        dressed = true;
        if (Runtime.StoryOf(previousScene)?.Name != farm)
        {
            Forget(farmBackground, farmTitle, farmBar);
            return;
        }
        const string operation = "wear the farm look";
        var back = background.Required(this, nameof(background), operation);
        var heading = title.Required(this, nameof(title), operation);
        var fill = bar.Required(this, nameof(bar), operation);
        Forget(back.Sprite, heading.Sprite, fill.Sprite);
        back.Sprite = farmBackground.Required(this, nameof(farmBackground), operation);
        heading.Sprite = farmTitle.Required(this, nameof(farmTitle), operation);
        fill.Sprite = farmBar.Required(this, nameof(farmBar), operation);
    }

    private void Forget(params Sprite?[] look)
    {
        foreach (var sprite in look)
            if (sprite != null) Owner.Scene.ForgetArt(sprite);
    }
}
