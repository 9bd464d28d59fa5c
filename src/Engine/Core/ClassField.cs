using System.Runtime.CompilerServices;

namespace Velmo.Engine;

/// <summary>
/// Class-level fields of the game's scripts, one line each and kept per running game rather than per process:
/// <code>public static ref int SceneNumber => ref ClassField.Of&lt;LoadingScene, int&gt;();</code>
/// reads, writes and <c>++</c> like a static field. The field is named by its owner type and the member it backs.
/// </summary>
public static class ClassField
{
    public static ref T Of<TOwner, T>(T initial = default!, [CallerMemberName] string name = "") =>
        ref Runtime.Current.ClassField(typeof(TOwner), name, initial);
}
