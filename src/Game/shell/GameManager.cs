using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The one record of the child's choices and of the farm story's progress that outlives a scene. Created by its
/// first use; lives, unsaved, as long as the game runs.
/// </summary>
public sealed class GameManager
{
    private static ref GameManager? instance => ref ClassField.Of<GameManager, GameManager?>();

    private GameManager() { }

    public static GameManager Instance => instance ??= new GameManager();

    public bool flag;
    public Sprite? sp1;
    public Sprite? sp2;
    public Sprite? sp3;
    public Sprite? sp4;
    public Color sp5;
    public int count;
    public int dig_count;
    public int fill_count;
    public int wash_count;
    public int corn_count;
    public bool p1;
    public bool p2;
    public bool p3;
    public bool p4;
    public bool p5;
    public bool p6;
    public bool enter_loop;
    public bool a;
    public bool b;
    public bool c;
    public bool bug_bool;
    public bool spray_collider;
    public Vector3 is_old_position;
}
