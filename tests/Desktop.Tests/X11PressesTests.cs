/*
 * Injects mouse clicks into the X server through the XTest extension and checks how many
 * X11Presses reports. Click sends them over a connection of its own, and Read polls until the
 * expected number has arrived. The tests need a running display.
 */
using System.Runtime.InteropServices;
using Velmo.Desktop.Window;

namespace Velmo.Desktop.Tests;

/// <summary>A press and release sent together, as <c>xdotool click</c> sends them, is still one press.</summary>
[Collection("window")]
public class X11PressesTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, ulong delay);

    private static void Click(uint button, int times)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        try
        {
            for (int i = 0; i < times; i++)
            {
                // Press and release follow each other with no delay, so code that merely samples
                // the button's state could miss the click.
                XTestFakeButtonEvent(display, button, 1, 0);
                XTestFakeButtonEvent(display, button, 0, 0);
            }
            // Sends the queued requests and waits until the server has handled them, before the
            // connection is closed.
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Reads presses until the expected number came, or a generous number of reads found no more.</summary>
    private static int Read(X11Presses presses, int expected)
    {
        int seen = 0;
        // The limit keeps a lost press from hanging the test.
        for (int i = 0; i < 200 && seen < expected; i++)
        {
            seen += presses.Take();
            Thread.Yield();
        }
        // One more read after the expected number, so that a surplus press shows up in the result.
        return seen + presses.Take();
    }

    [DisplayFact]
    public void Quick_clicks_are_each_counted_and_other_buttons_are_not()
    {
        using var presses = X11Presses.Open() ?? throw new InvalidOperationException("no X input extension on this display");
        Assert.Equal(0, presses.Take());
        Click(button: 1, times: 3);
        // If button 3 were counted, the surplus would appear in the total from Read or in the last
        // Take.
        Click(button: 3, times: 2);
        Assert.Equal(3, Read(presses, 3));
        Assert.Equal(0, presses.Take());
    }
}
