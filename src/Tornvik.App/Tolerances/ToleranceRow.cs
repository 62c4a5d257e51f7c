namespace Tornvik.Tolerances;

/// <summary>
/// One row of a published tolerance table: up to <see cref="Rpm"/>, the excellent and acceptable
/// limits of the offset and of the angle, in the table's own units (mm and mm/100 mm, or mils and
/// mils per 10 in).
/// </summary>
public readonly record struct ToleranceRow(
    int Rpm,
    float OffsetAcceptable,
    float OffsetExcellent,
    float AngleAcceptable,
    float AngleExcellent);
