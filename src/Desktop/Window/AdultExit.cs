namespace Velmo.Desktop.Window;

/// <summary>
/// The kiosk's way out for an adult: the back key held without a break for <see cref="Seconds"/> of real time.
/// A child's quick presses, however many, never add up.
/// </summary>
public sealed class AdultExit
{
    public const double Seconds = 3;

    private double heldSince = -1;

    /// <summary>Called every frame with the key's state and the clock; true once the key has been held long enough.</summary>
    public bool Observe(bool keyDown, double now)
    {
        if (!keyDown)
        {
            heldSince = -1;
            return false;
        }
        if (heldSince < 0) heldSince = now;
        return now - heldSince >= Seconds;
    }
}
