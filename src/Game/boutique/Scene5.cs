using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>
/// The designing scene: a colour for the garment, and a crown, bracelet, necklace and pattern from four panels.
/// Every choice shows at once and is stored in the shared record for the show scene.
/// </summary>
public sealed class Scene5 : BoutiqueStoryScene, IDressedAhead
{
    /// <summary>
    /// Panels 0 to 3 match the categories in value; panel 4 replaces panel 3 when the design is 1.
    /// </summary>
    public List<SceneObject> listofpanel = [];
    /// <summary>
    /// Pattern items for design 0; listofdress1 holds those for design 1.
    /// </summary>
    public List<SceneObject> listofdress0 = [];
    public List<SceneObject> listofdress1 = [];
    public List<SceneObject> listofnecklce = [];
    public List<SceneObject> listofcrown = [];
    public List<SceneObject> listofbraclet = [];
    public List<SceneObject> listofdresses = [];

    /// <summary>The open category: 0 crown, 1 bracelet, 2 necklace, 3 pattern.</summary>
    private static ref int value => ref ClassField.Of<Scene5, int>();

    /// <summary>The item last picked in the open panel.</summary>
    private static ref int value2 => ref ClassField.Of<Scene5, int>();

    /// <summary>The colour of each colour button as stored; a sprite shows each component limited to 0 to 1.</summary>
    private static readonly Color[] ButtonColors =
    [
        new(0, 1, 0, 100),
        new(0, 1, 6, 100),
        new(255, 0, 1, 1),
        new(1, 0, 0, 100),
        new(0, 0, 1, 100),
        new(1, 0.92f, 0.016f, 100),
    ];

    /// <summary>The categories chosen in so far (<see cref="ColourCategory"/> and 0 to 3): the first choice in each is praised.</summary>
    private readonly HashSet<int> chosen = [];

    private const int ColourCategory = 4;

    protected override void Awake() => Dress(Runtime.PreviousSceneName);

    /// <summary>The garment and pattern panel of the design not chosen never show here.</summary>
    public void Dress(string? previousScene)
    {
        int design = GameManager.Instance.count;
        Owner.Scene.WillNotShow(ItemAt(listofdresses, 1 - design, nameof(listofdresses)), ItemAt(listofpanel, design == 0 ? 4 : 3, nameof(listofpanel)));
    }

    /// <summary>
    /// The class-level fields outlive the scene, so without this reset panelfun could start in the
    /// category of the last visit. At 0, an item picked before any btn call counts as a crown.
    /// </summary>
    protected override void Start()
    {
        SetCameraAspect();
        value = 0;
        value2 = 0;
        ItemAt(listofdresses, GameManager.Instance.count, nameof(listofdresses)).SetActive(true);
    }

    /// <summary>
    /// The pingpong loop has no end of its own; the wheel swings until color_stop.
    /// </summary>
    public void color_rotate()
    {
        Config.AudioSource_fun("colorwheel", true);
        Tween.RotateBy(Require("circlerot", "color_rotate"), "z", -360, "islocal", true, "easetype", "linear", "speed", 120, "looptype", "pingpong");
    }

    public void color_stop()
    {
        Config.AudioSource_fun("colorwheel", false);
        Tween.Stop(Require("circlerot", "color_stop"));
    }

    public void colorsbtn(int val)
    {
        Log("i m in colorsbtn" + val);
        Config.Particle_fun("lightning" + val, true);
        Config.Particle_fun("dresspart", true);
        Config.AudioSource_fun("sparksound", true);
        var manager = GameManager.Instance;
        var garment = Require("dress" + manager.count, "colorsbtn").Require<SpriteRenderer>("colorsbtn");
        if (val >= 0 && val < ButtonColors.Length)
        {
            garment.Color = ButtonColors[val];
            if (manager.count == 0)
            {
                Require("shirt1", "colorsbtn").Require<SpriteRenderer>("colorsbtn").Color = ButtonColors[val];
                Config.Sprite_fun("cotextureshitrt", true);
            }
        }
        manager.sp5 = garment.Color;
        manager.flag = true;
        PraiseFirstChoice(ColourCategory);
    }

    private void PraiseFirstChoice(int category)
    {
        if (chosen.Add(category)) Config.AudioSource_fun("praise", true);
    }

    public void btn(int val)
    {
        value = val;
        Config.Particle_fun("btnpart" + val, true);
        Log("value= " + value);
        // Opens one panel and closes the rest: val 1 closes 0 and 4, opens 1, then closes 2 and 3.
        // A val outside 0 to 3 closes all five.
        for (int index = 0; index < 4; index++)
        {
            if (index == value)
            {
                // By now the earlier rounds have closed panels 0 to 2 and 4, so opening 4 leaves
                // it as the one just chosen. This is the last round, so the return skips nothing.
                if (index == 3 && GameManager.Instance.count == 1)
                {
                    Log("Game Manager");
                    ItemAt(listofpanel, 4, nameof(listofpanel)).SetActive(true);
                    return;
                }
                Log("Game active");
                ItemAt(listofpanel, index, nameof(listofpanel)).SetActive(true);
            }
            else
            {
                Log("Game false");
                ItemAt(listofpanel, index, nameof(listofpanel)).SetActive(false);
                ItemAt(listofpanel, 4, nameof(listofpanel)).SetActive(false);
            }
        }
    }

    public void panelfun(int val)
    {
        value2 = val;
        Config.AudioSource_fun("sparksound", true);
        Log("value2= " + value2);
        var manager = GameManager.Instance;
        if (value == 0) Log("case1 = " + value);
        (string Target, List<SceneObject> Items, string Field, string Particle)? row = value switch
        {
            0 => ("crown", listofcrown, nameof(listofcrown), "crownpart"),
            1 => ("braslet", listofbraclet, nameof(listofbraclet), "bracletpart"),
            2 => ("neckless", listofnecklce, nameof(listofnecklce), "necklesspart"),
            3 when manager.count == 0 => ("shade0", listofdress0, nameof(listofdress0), "dresspart"),
            3 => ("shade1", listofdress1, nameof(listofdress1), "dresspart"),
            _ => null,
        };
        if (row is not { } r) return;
        PraiseFirstChoice(value);
        Config.Particle_fun(r.Particle, true);
        var sprite = SpriteOf(ItemAt(r.Items, value2, r.Field));
        Require(r.Target, "panelfun").Require<SpriteRenderer>("panelfun").Sprite = sprite;
        switch (value)
        {
            case 0: manager.sp1 = sprite; break;
            case 1: manager.sp2 = sprite; break;
            case 2: manager.sp3 = sprite; break;
            default: manager.sp4 = sprite; break;
        }
    }

    /// <summary>An item shows its choice as a UI picture in its panel, or as a sprite.</summary>
    private static Sprite? SpriteOf(SceneObject item) =>
        item.GetComponent<UIImage>() is { } image ? image.Sprite : item.Require<SpriteRenderer>("panelfun").Sprite;

    public override void wait_nxt()
    {
        Log("i m in nxtScene");
        HandOver(7);
    }
}
