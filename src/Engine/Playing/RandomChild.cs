using System.Numerics;

namespace Velmo.Engine.Playing;

/// <summary>
/// A seeded child who does anything at all through the player's input path: presses anywhere or on something that
/// takes a press, holds, drags (often onto another thing that takes a press), lets go, waits, taps the back key.
/// Each <see cref="Act"/> is one event: one change of the input, then the frames until the next. Its randomness is
/// its own, so the game's random numbers go as they would under any other hand; the same seed on the same game
/// makes the same events.
/// </summary>
public sealed class RandomChild(GamePlayer player, int seed)
{
    /// <summary>How often the candidate list is read again within one scene, in events.</summary>
    private const int RefreshEvents = 64;

    private readonly GameRandom random = new(seed);
    private readonly List<SceneObject> pressable = [];
    private Scene? readFrom;
    private long readAt;

    public int Seed => seed;

    /// <summary>Events made so far.</summary>
    public long Events { get; private set; }

    /// <summary>
    /// Objects a press leaves the scene by (a home or next button); a press that would reach one is made only
    /// rarely (<see cref="WayOutChance"/>), so the child spends its time inside scenes.
    /// </summary>
    public Func<SceneObject, bool> IsWayOut { get; init; } = _ => false;

    /// <summary>The chance that a press on a way out, or a tap of the back key, is made when it comes up.</summary>
    public float WayOutChance { get; init; } = 0.05f;

    /// <summary>Makes one event and steps the frames it takes; returns their number (at least one).</summary>
    public int Act()
    {
        Events++;
        var input = player.Runtime.Input;
        int roll = random.Range(0, 100);
        if (input.IsDown)
        {
            if (roll < 45) return Move(Somewhere(), random.Range(1, 4));
            if (roll < 80) return Up();
            return Wait(random.Range(1, 30));
        }
        if (roll < 55) return Down(Somewhere());
        if (roll < 95) return Wait(roll < 93 ? random.Range(1, 20) : random.Range(60, 420));
        if (roll < 96 && random.Value() < WayOutChance * 4) return BackKey();
        return Wait(1);
    }

    private int Down(Vector2 at)
    {
        if (IsWayOutAt(at) && random.Value() >= WayOutChance) return Wait(1);
        var input = player.Runtime.Input;
        input.Position = at;
        input.IsDown = true;
        return Wait(1);
    }

    private bool IsWayOutAt(Vector2 at) => player.Runtime.Input.TargetAt(at) is { } target && IsWayOut(target);

    private int Move(Vector2 to, int frames)
    {
        var input = player.Runtime.Input;
        var from = input.Position;
        for (int i = 1; i <= frames; i++)
        {
            input.Position = Vector2.Lerp(from, to, i / (float)frames);
            player.Step();
        }
        return frames;
    }

    private int Up()
    {
        var input = player.Runtime.Input;
        // A release over a way out would press it too: the child mostly lets go somewhere else.
        for (int tries = 0; tries < 8 && IsWayOutAt(input.Position) && random.Value() >= WayOutChance; tries++)
            input.Position = Anywhere();
        input.IsDown = false;
        return Wait(1);
    }

    private int BackKey()
    {
        var input = player.Runtime.Input;
        input.BackKeyHeld = true;
        int held = Wait(random.Range(1, 4));
        input.BackKeyHeld = false;
        return held + Wait(1);
    }

    private int Wait(int frames)
    {
        player.Steps(frames);
        return frames;
    }

    /// <summary>Half the time a point over something that takes a press, else anywhere on the screen (bars included).</summary>
    private Vector2 Somewhere()
    {
        if (random.Range(0, 2) == 0 && Pressable() is { Count: > 0 } list)
        {
            var obj = list[random.Range(0, list.Count)];
            if (obj.ActiveInHierarchy && player.Runtime.Input.ScreenPointOf(obj) is { } point)
                return point + new Vector2(random.Range(-12f, 12f), random.Range(-12f, 12f));
        }
        return Anywhere();
    }

    private Vector2 Anywhere()
    {
        var size = player.Runtime.ScreenSize;
        return new Vector2(random.Range(0f, size.X), random.Range(0f, size.Y));
    }

    /// <summary>The objects with a button or a collider in the scene and among the kept objects, read again now and then.</summary>
    private List<SceneObject> Pressable()
    {
        var runtime = player.Runtime;
        if (readFrom != runtime.Scene || Events - readAt >= RefreshEvents)
        {
            readFrom = runtime.Scene;
            readAt = Events;
            pressable.Clear();
            foreach (var scene in runtime.LiveScenes)
                foreach (var obj in scene.AllObjects)
                    if (obj.ActiveInHierarchy && (obj.GetComponent<UIButton>() != null || obj.GetComponent<BoxCollider>() != null))
                        pressable.Add(obj);
        }
        return pressable;
    }
}
