using System.Numerics;

namespace Tornvik.Ui;

/// <summary>
/// Where the soft-foot check looks: per foot (1 to 4), the point the camera looks at and the
/// camera's station (none for foot 3, which the camera orbits to), and the overview from above.
/// The numbers belong to the scene's coordinates, so the scene content gives them.
/// </summary>
/// <param name="Targets">The look-at point of feet 1 to 4, then of any other foot number.</param>
/// <param name="Cameras">The camera station of feet 1 to 4 (null: not moved), then of any other foot number.</param>
/// <param name="OverviewPosition">The camera above the machine for the overview.</param>
/// <param name="OverviewRotation">Its rotation, looking straight down.</param>
/// <param name="Home">Where the look-at point rests outside the check.</param>
public sealed record SoftfootStations(Vector3[] Targets, Vector3?[] Cameras, Vector3 OverviewPosition, Quaternion OverviewRotation, Vector3 Home)
{
    /// <summary>The stations of the machine set-up the product's scene draws.</summary>
    public static SoftfootStations Default { get; } = new(
        [new(16f, 2f, 0f), new(20f, 2f, 0f), new(13f, 2f, 0f), new(9f, 2f, 0f), new(18f, 2f, 0f)],
        [new(8f, 5f, -30f), new(35f, 5f, -25f), null, new(0f, 5f, 25f), new(8f, 15f, -40f)],
        new Vector3(17f, 60f, -1f),
        Platform.Mathematics.Rotation.Euler(90f, 0f, 0f),
        Vector3.Zero);

    /// <summary>The look-at point of <paramref name="foot"/>.</summary>
    public Vector3 Target(int foot) => Targets[Index(foot)];

    /// <summary>The camera station of <paramref name="foot"/>, or null when the camera is not moved for it.</summary>
    public Vector3? Camera(int foot) => Cameras[Index(foot)];

    private static int Index(int foot) => foot is >= 1 and <= 4 ? foot - 1 : 4;
}
