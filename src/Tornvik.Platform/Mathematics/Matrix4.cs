using System.Numerics;

namespace Tornvik.Platform.Mathematics;

/// <summary>
/// A 4×4 single-precision matrix for column vectors (a point p is transformed as M·p, translation
/// in the last column). Element (row r, column c) is <c>this[r + 4c]</c>, the order the camera's
/// matrices use. Multiplication composes right to left: (A·B)·p = A·(B·p).
/// </summary>
/// <remarks>System.Numerics' factories assume row vectors; never mix them with this type.</remarks>
public struct Matrix4 : IEquatable<Matrix4>
{
    // Fields named mRC: row R, column C.
#pragma warning disable CA1051 // Plain numeric fields, as a matrix type is expected to have.
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;
#pragma warning restore CA1051

    /// <summary>The identity.</summary>
    public static Matrix4 Identity => new() { m00 = 1, m11 = 1, m22 = 1, m33 = 1 };

    /// <summary>All sixteen elements zero.</summary>
    public static Matrix4 Zero => default;

    /// <summary>Element by column-major index r + 4c.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00,
            1 => m10,
            2 => m20,
            3 => m30,
            4 => m01,
            5 => m11,
            6 => m21,
            7 => m31,
            8 => m02,
            9 => m12,
            10 => m22,
            11 => m32,
            12 => m03,
            13 => m13,
            14 => m23,
            15 => m33,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A matrix index is 0 to 15."),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A matrix index is 0 to 15.");
            }
        }
    }

    /// <summary>Element at row <paramref name="row"/>, column <paramref name="column"/>.</summary>
    public float this[int row, int column]
    {
        readonly get => this[Index(row, column)];
        set => this[Index(row, column)] = value;
    }

    /// <summary>A translation.</summary>
    public static Matrix4 Translate(Vector3 t)
    {
        var m = Identity;
        m.m03 = t.X;
        m.m13 = t.Y;
        m.m23 = t.Z;
        return m;
    }

    /// <summary>A scale along the axes.</summary>
    public static Matrix4 Scale(Vector3 s) => new() { m00 = s.X, m11 = s.Y, m22 = s.Z, m33 = 1 };

    /// <summary>The rotation of a unit quaternion.</summary>
    public static Matrix4 Rotate(Quaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float x2 = x + x, y2 = y + y, z2 = z + z;
        float xx = x * x2, yy = y * y2, zz = z * z2;
        float xy = x * y2, xz = x * z2, yz = y * z2;
        float wx = w * x2, wy = w * y2, wz = w * z2;
        return new Matrix4
        {
            m00 = 1f - (yy + zz),
            m01 = xy - wz,
            m02 = xz + wy,
            m10 = xy + wz,
            m11 = 1f - (xx + zz),
            m12 = yz - wx,
            m20 = xz - wy,
            m21 = yz + wx,
            m22 = 1f - (xx + yy),
            m33 = 1f,
        };
    }

    /// <summary>Translation · rotation · scale: scales first, then rotates, then moves.</summary>
    public static Matrix4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Rotate(rotation);
        m.m00 *= scale.X; m.m10 *= scale.X; m.m20 *= scale.X;
        m.m01 *= scale.Y; m.m11 *= scale.Y; m.m21 *= scale.Y;
        m.m02 *= scale.Z; m.m12 *= scale.Z; m.m22 *= scale.Z;
        m.m03 = position.X;
        m.m13 = position.Y;
        m.m23 = position.Z;
        return m;
    }

    /// <summary>
    /// A perspective projection in the OpenGL convention: the eye looks down −z, depth maps to
    /// −1 … 1, element (3,2) is −1. <paramref name="fieldOfViewDegrees"/> is vertical.
    /// </summary>
    public static Matrix4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 180f) / 2f);
        return new Matrix4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (far + near) / (near - far),
            m23 = 2f * far * near / (near - far),
            m32 = -1f,
        };
    }

    /// <summary>Matrix product: the transform <paramref name="b"/> followed by <paramref name="a"/>.</summary>
    public static Matrix4 operator *(Matrix4 a, Matrix4 b) => new()
    {
        // On the fields, summed in the order k = 0 … 3 as the indexed form did, so the products
        // are the same to the bit.
        m00 = (a.m00 * b.m00) + (a.m01 * b.m10) + (a.m02 * b.m20) + (a.m03 * b.m30),
        m10 = (a.m10 * b.m00) + (a.m11 * b.m10) + (a.m12 * b.m20) + (a.m13 * b.m30),
        m20 = (a.m20 * b.m00) + (a.m21 * b.m10) + (a.m22 * b.m20) + (a.m23 * b.m30),
        m30 = (a.m30 * b.m00) + (a.m31 * b.m10) + (a.m32 * b.m20) + (a.m33 * b.m30),
        m01 = (a.m00 * b.m01) + (a.m01 * b.m11) + (a.m02 * b.m21) + (a.m03 * b.m31),
        m11 = (a.m10 * b.m01) + (a.m11 * b.m11) + (a.m12 * b.m21) + (a.m13 * b.m31),
        m21 = (a.m20 * b.m01) + (a.m21 * b.m11) + (a.m22 * b.m21) + (a.m23 * b.m31),
        m31 = (a.m30 * b.m01) + (a.m31 * b.m11) + (a.m32 * b.m21) + (a.m33 * b.m31),
        m02 = (a.m00 * b.m02) + (a.m01 * b.m12) + (a.m02 * b.m22) + (a.m03 * b.m32),
        m12 = (a.m10 * b.m02) + (a.m11 * b.m12) + (a.m12 * b.m22) + (a.m13 * b.m32),
        m22 = (a.m20 * b.m02) + (a.m21 * b.m12) + (a.m22 * b.m22) + (a.m23 * b.m32),
        m32 = (a.m30 * b.m02) + (a.m31 * b.m12) + (a.m32 * b.m22) + (a.m33 * b.m32),
        m03 = (a.m00 * b.m03) + (a.m01 * b.m13) + (a.m02 * b.m23) + (a.m03 * b.m33),
        m13 = (a.m10 * b.m03) + (a.m11 * b.m13) + (a.m12 * b.m23) + (a.m13 * b.m33),
        m23 = (a.m20 * b.m03) + (a.m21 * b.m13) + (a.m22 * b.m23) + (a.m23 * b.m33),
        m33 = (a.m30 * b.m03) + (a.m31 * b.m13) + (a.m32 * b.m23) + (a.m33 * b.m33),
    };

    /// <summary>Transforms a point, with the perspective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var x = (m00 * p.X) + (m01 * p.Y) + (m02 * p.Z) + m03;
        var y = (m10 * p.X) + (m11 * p.Y) + (m12 * p.Z) + m13;
        var z = (m20 * p.X) + (m21 * p.Y) + (m22 * p.Z) + m23;
        var w = (m30 * p.X) + (m31 * p.Y) + (m32 * p.Z) + m33;
        return new Vector3(x / w, y / w, z / w);
    }

    /// <summary>Transforms a point by the affine part only (no perspective divide).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        (m00 * p.X) + (m01 * p.Y) + (m02 * p.Z) + m03,
        (m10 * p.X) + (m11 * p.Y) + (m12 * p.Z) + m13,
        (m20 * p.X) + (m21 * p.Y) + (m22 * p.Z) + m23);

    /// <summary>Transforms a direction (no translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        (m00 * v.X) + (m01 * v.Y) + (m02 * v.Z),
        (m10 * v.X) + (m11 * v.Y) + (m12 * v.Z),
        (m20 * v.X) + (m21 * v.Y) + (m22 * v.Z));

    /// <summary>The transpose.</summary>
    public readonly Matrix4 Transpose()
    {
        var r = default(Matrix4);
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                r[col, row] = this[row, col];
            }
        }

        return r;
    }

    /// <summary>The inverse; all elements NaN when the matrix is singular.</summary>
    public readonly Matrix4 Inverse()
    {
        // Same numbers as System.Numerics, which inverts the transposed layout; the inverse of the
        // transpose is the transpose of the inverse.
        if (!Matrix4x4.Invert(ToNumerics(), out var inv))
        {
            var nan = default(Matrix4);
            for (var i = 0; i < 16; i++)
            {
                nan[i] = float.NaN;
            }

            return nan;
        }

        return FromNumerics(inv);
    }

    /// <summary>
    /// The same matrix as System.Numerics fields with Mrc = row r, column c (the column-vector
    /// layout raylib reads). Do not use it with System.Numerics' row-vector transforms.
    /// </summary>
    public readonly Matrix4x4 ToNumerics() => new(
        m00, m01, m02, m03,
        m10, m11, m12, m13,
        m20, m21, m22, m23,
        m30, m31, m32, m33);

    /// <summary>Inverse of <see cref="ToNumerics"/>.</summary>
    public static Matrix4 FromNumerics(Matrix4x4 n) => new()
    {
        m00 = n.M11,
        m01 = n.M12,
        m02 = n.M13,
        m03 = n.M14,
        m10 = n.M21,
        m11 = n.M22,
        m12 = n.M23,
        m13 = n.M24,
        m20 = n.M31,
        m21 = n.M32,
        m22 = n.M33,
        m23 = n.M34,
        m30 = n.M41,
        m31 = n.M42,
        m32 = n.M43,
        m33 = n.M44,
    };

    /// <summary>The sixteen elements in index order r + 4c.</summary>
    public readonly float[] ToArray()
    {
        var a = new float[16];
        for (var i = 0; i < 16; i++)
        {
            a[i] = this[i];
        }

        return a;
    }

    /// <summary>A matrix from sixteen elements in index order r + 4c.</summary>
    public static Matrix4 FromArray(ReadOnlySpan<float> elements)
    {
        if (elements.Length != 16)
        {
            throw new ArgumentException("A matrix has 16 elements.", nameof(elements));
        }

        var m = default(Matrix4);
        for (var i = 0; i < 16; i++)
        {
            m[i] = elements[i];
        }

        return m;
    }

    /// <inheritdoc/>
    public readonly bool Equals(Matrix4 other) =>
        m00.Equals(other.m00) && m10.Equals(other.m10) && m20.Equals(other.m20) && m30.Equals(other.m30) &&
        m01.Equals(other.m01) && m11.Equals(other.m11) && m21.Equals(other.m21) && m31.Equals(other.m31) &&
        m02.Equals(other.m02) && m12.Equals(other.m12) && m22.Equals(other.m22) && m32.Equals(other.m32) &&
        m03.Equals(other.m03) && m13.Equals(other.m13) && m23.Equals(other.m23) && m33.Equals(other.m33);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Matrix4 m && Equals(m);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m33, m03, m13, m23, m32);

    /// <summary>Element-wise equality.</summary>
    public static bool operator ==(Matrix4 a, Matrix4 b) => a.Equals(b);

    /// <summary>Element-wise inequality.</summary>
    public static bool operator !=(Matrix4 a, Matrix4 b) => !a.Equals(b);

    /// <inheritdoc/>
    public override readonly string ToString() => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"[{m00} {m01} {m02} {m03}; {m10} {m11} {m12} {m13}; {m20} {m21} {m22} {m23}; {m30} {m31} {m32} {m33}]");

    private static int Index(int row, int column)
    {
        if ((uint)row > 3 || (uint)column > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(row), "Rows and columns are 0 to 3.");
        }

        return row + (4 * column);
    }
}
