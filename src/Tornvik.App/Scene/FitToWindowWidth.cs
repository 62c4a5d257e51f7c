using Tornvik.Platform.Cameras;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;

namespace Tornvik.SceneContent;

/// <summary>
/// Keeps the dial-reading screens' widgets apart on windows narrower than 16:9: the widgets keep
/// their height in virtual units, so a narrower window has fewer units across. Follows the
/// camera's aspect, as the window's size may change.
/// </summary>
public sealed class FitToWindowWidth : Component
{
    private float _aspect;

    /// <inheritdoc/>
    protected override void Update()
    {
        var camera = GetComponent<Camera>();
        var main = GetComponent<Main>();
        if (camera is null || main is null || camera.Aspect == _aspect)
        {
            return;
        }

        _aspect = camera.Aspect;
        ReadingWidgets.Fit(main, UiRoot.VirtualHeight * _aspect);
    }
}
