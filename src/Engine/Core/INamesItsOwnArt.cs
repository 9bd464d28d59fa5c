namespace Velmo.Engine;

/// <summary>
/// A script whose art fields its scene never shows: it names what it needs when it needs it (on the kept scene, say),
/// so the art its fields give is checked as the file is read but not named for the scene, and a load does not make it.
/// </summary>
public interface INamesItsOwnArt;
