namespace Tornvik.Platform.Widgets;

/// <summary>
/// A widget that draws nothing: it groups the widgets below it, so that they fade and tint
/// together and can anchor to its rectangle.
/// </summary>
public sealed class GroupWidget : Widget
{
}
