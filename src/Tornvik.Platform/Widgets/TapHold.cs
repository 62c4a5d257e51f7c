namespace Tornvik.Platform.Widgets;

/// <summary>
/// Keeps a press to the layer it was pressed on. While what a layer shows changes under the
/// finger (one screen leaving, the next arriving) its taps are held: a press made during the hold
/// taps nothing, and neither does a press made before the hold began and released after it. The
/// hold ends when the application says the layer has settled, but not before
/// <see cref="QuietSeconds"/> have passed since it began; every press it refuses starts that quiet
/// spell again, so a burst of quick taps that began on the last screen is spent there whole
/// instead of spilling onto the next one's buttons.
/// </summary>
public sealed class TapHold
{
    /// <summary>
    /// Longer than the gap between the taps of a quick double or triple tap (up to about 150 ms
    /// each), shorter than a person takes to read a new screen and tap on it.
    /// </summary>
    public const double DefaultQuietSeconds = 0.3;

    private int _generation;
    private bool _held;
    private double _opensAt = double.NegativeInfinity;

    /// <summary>The quiet spell, in seconds, after the hold began (or the last press it refused) before a tap is taken.</summary>
    public double QuietSeconds { get; set; } = DefaultQuietSeconds;

    /// <summary>Whether a press at <paramref name="now"/> (frame time in seconds) would be refused.</summary>
    public bool IsHeld(double now) => _held || now < _opensAt;

    /// <summary>The layer starts to change at <paramref name="now"/>: taps are held until <see cref="Settle"/> and the quiet spell, and presses already down are spent.</summary>
    public void Hold(double now)
    {
        _held = true;
        _generation++;
        _opensAt = Math.Max(_opensAt, now + QuietSeconds);
    }

    /// <summary>The layer shows what it is going to show: taps are taken again once the quiet spell is over.</summary>
    public void Settle() => _held = false;

    /// <summary>A press at <paramref name="now"/>: its token for <see cref="MayTap"/>, or -1 when the hold refuses it.</summary>
    public int BeginPress(double now)
    {
        if (!IsHeld(now))
        {
            return _generation;
        }

        _opensAt = Math.Max(_opensAt, now + QuietSeconds);
        return -1;
    }

    /// <summary>Whether the release of the press that got <paramref name="token"/> may tap: nothing held it meanwhile.</summary>
    public bool MayTap(int token) => token >= 0 && token == _generation && !_held;
}
