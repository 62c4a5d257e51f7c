/*
 * Builds the surroundings the workflow tests share: a test platform, a scene with the model's
 * targets, the model on a camera object and a controller that records its notifications. The
 * constructor wires targets and controller first and only then runs a frame, since the model
 * builds its screens in that frame. Enter and Type then drive the model as a user would.
 */
using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Settings;
using Tornvik.TestSupport;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Workflow;

/// <summary>A model on a headless scene with its five targets and a recording controller, after its first frame.</summary>
internal sealed class ModelFixture
{
    /// <summary>
    /// Pass false for start to see the model before its first frame, when it has no screens and no
    /// active screen.
    /// </summary>
    public ModelFixture(ISettingsStore? settings = null, bool start = true)
    {
        Platform = new TestPlatform(settings);
        var scene = Platform.Scene;
        StartTarget = Target(scene, "startTarget", new Vector3(0, 10, 0));
        Center = Target(scene, "center", new Vector3(0, 5, 0));
        C2MTarget = Target(scene, "c2mTarget", new Vector3(-20, 5, 0));
        M2FTarget = Target(scene, "m2fTarget", new Vector3(-40, 5, 0));
        F2FTarget = Target(scene, "f2fTarget", new Vector3(-60, 5, 0));
        var camera = scene.CreateObject("Main Camera");
        Model = camera.AddComponent<Model>();
        Model.startTarget = StartTarget;
        Model.center = Center;
        Model.c2mTarget = C2MTarget;
        Model.m2fTarget = M2FTarget;
        Model.f2fTarget = F2FTarget;
        // Set before the first frame, so that the recorder also gets the notifications of that
        // frame.
        Model.MainController = Controller;
        if (start)
        {
            Platform.Step();
        }
    }

    public TestPlatform Platform { get; }

    public Model Model { get; }

    public RecordingMainController Controller { get; } = new();

    public SceneObject StartTarget { get; }

    public SceneObject Center { get; }

    public SceneObject C2MTarget { get; }

    public SceneObject M2FTarget { get; }

    public SceneObject F2FTarget { get; }

    /// <summary>Goes to a screen with an empty entry, its value kept, and forgets the notifications of getting there.</summary>
    public InputScreen Enter(InputScreen screen, bool willClear = false)
    {
        Model.ActiveScreen = screen;
        // The value stays, so OK pressed right after Enter fails to parse the empty text and
        // confirms the earlier value: 800 remains 800.
        screen.DistanceString = null;
        screen.willClearEntryIfNumpadButtonIsPressed = willClear;
        Controller.Clear();
        return screen;
    }

    /// <summary>
    /// Presses keys given as text: digits, "." point, "-" sign, "C" clear, "&lt;" backspace, "K" OK.
    /// </summary>
    public void Type(string keys)
    {
        foreach (var k in keys)
        {
            Model.processNumpadButtonPressed(Key(k));
        }
    }

    /// <summary>
    /// The cast relies on ZERO to NINE having the values 0 to 9. Any other character throws, so a
    /// typing mistake in a test's key string shows at once.
    /// </summary>
    public static NumpadButton Key(char k) => k switch
    {
        >= '0' and <= '9' => (NumpadButton)(k - '0'),
        '.' => NumpadButton.POINT,
        '-' => NumpadButton.POSITIVE_NEGATIVE,
        'C' => NumpadButton.C,
        '<' => NumpadButton.BACKSPACE,
        'K' => NumpadButton.OK,
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "not a key"),
    };

    /// <summary>
    /// Covers only the distance screens held by the model; the random key test reaches it with ids
    /// cast from numbers.
    /// </summary>
    public InputScreen Screen(DisplayScreenId id) => id switch
    {
        DisplayScreenId.S2M => Model.distanceS2MScreen,
        DisplayScreenId.C2M => Model.distanceC2MScreen,
        DisplayScreenId.M2F => Model.distanceM2FScreen,
        DisplayScreenId.F2F => Model.distanceF2FScreen,
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "not a distance screen"),
    };

    private static SceneObject Target(Scene scene, string name, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Position = position;
        return o;
    }
}
