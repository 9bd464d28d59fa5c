using Velmo.Engine;

namespace Velmo.Game.Tests;

/// <summary>Counts, scene by scene, the praise that starts sounding while a story is played: a start or a restart.</summary>
public sealed class PraiseCounter
{
    private AudioSource? last;
    private float lastPosition;

    public Dictionary<string, int> Starts { get; } = [];

    public PraiseCounter(Runtime runtime) => runtime.StepStarting += () =>
    {
        var praise = runtime.Find("praise")?.GetComponent<AudioSource>();
        if (praise is { IsPlaying: true } && (praise != last || praise.Position < lastPosition))
            Starts[runtime.Scene.Name] = Starts.GetValueOrDefault(runtime.Scene.Name) + 1;
        last = praise is { IsPlaying: true } ? praise : null;
        lastPosition = praise?.Position ?? 0;
    };
}
