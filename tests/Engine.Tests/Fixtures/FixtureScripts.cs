using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmo.Engine.Tests.Fixtures;

/// <summary>Where the fixture content folders are, found from this source file so no copying into the build is needed.</summary>
public static class FixtureContent
{
    public static string Folder(string name) => Path.Combine(Here(), name);

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public static ClipLibrary Clips()
    {
        var clips = new ClipLibrary();
        clips.Add(new AudioClip("click", 0.05f));
        clips.Add(new AudioClip("engine", 2f));
        return clips;
    }
}

/// <summary>A script with a field of every kind a scene file can set, and operations to bind.</summary>
public sealed class TourScript : SceneScript
{
    public int count;
    public float speed;
    public bool flag;
    public string label = "";
    public TextAlign align;
    public Color tint;
    public Vector2 v2;
    public Vector3 v3;
    public SceneObject? target;
    public Transform? wheel;
    public UIImage? bar;
    public UIText? caption;
    public Sprite? picture;
    public AudioClip? sound;
    public SceneObject[] many = [];
    public List<int> numbers = [];
    public TourHelper? helper;
    public SceneObject? nothing = null;

    public int Presses { get; private set; }
    public int Chosen { get; private set; }

    public void press() => Presses++;

    public void choose(int n) => Chosen = n;

    public void nxtscene() => Runtime.LoadScene("next");
}

public sealed class TourHelper : SceneScript
{
    public int Presses { get; private set; }

    public void press() => Presses++;
}
