namespace Tornvik.Sensors;

/// <summary>One Y reading: millimetres, NaN when the reply had no usable hit.</summary>
public struct Samples
{
    public float value;
    public bool valid;

    public Samples(float value, bool valid)
    {
        this.value = value;
        this.valid = valid;
    }

    /// <summary>A reading with no usable hit.</summary>
    public static Samples Invalid => new(float.NaN, false);
}
