using System.Globalization;
using System.Numerics;
using Tornvik.Platform.Input;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>The distance screens' keypad on the right: the entry, sixteen keys, OK and back.</summary>
public static class KeypadWidgets
{
    public const int Depth = 20;
    public const int Key = 88;
    public const int Gap = 8;

    /// <summary>The keypad's keys by label, for the distances screens' handlers.</summary>
    public static readonly string[] KeyLabels = ["7", "8", "9", "C", "4", "5", "6", "<<", "1", "2", "3", "+/\u2212", "0", ".", "", ""];

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(main);
        const float right = -24f - 192f;
        var display = Card(root, "numberDisplay", 384, 96, Depth);
        Anchor(display.SceneObject, RectPoint.Right, new Vector2(right, 214f));
        // The limits above the number: the keys' top row covers the card's lower edge.
        main.numberDisplayLabel = Text(display.SceneObject, "numberDisplayLabel", "", 44f, UiColors.Ink, Depth + 1, 0f, -8f, 344, bold: true, align: TextAlignment.Right);
        main.distanceLimitsLabel = Text(display.SceneObject, "distanceLimitsLabel", "", 17f, UiColors.Muted, Depth + 1, 0f, 29f, 344, align: TextAlignment.Right);
        display.SceneObject.SetActive(false);
        main.numberDisplay = display.SceneObject;

        var pad = Group(root, "numpadDialInput");
        Anchor(pad, RectPoint.Right, new Vector2(right, -8f));
        var keys = new Dictionary<string, SceneObject>();
        for (var i = 0; i < KeyLabels.Length; i++)
        {
            if (KeyLabels[i].Length == 0)
            {
                continue;
            }

            var (col, row) = (i % 4, i / 4);
            var x = (col - 1.5f) * (Key + Gap);
            var y = (1.5f - row) * (Key + Gap);
            var key = SecondaryButton(pad, "Key " + KeyLabels[i], KeyLabels[i], Key, Key - 8, Depth + 1, x, y);
            key.GetComponentsInChildren<Label>()[0].FontSize = 34f;
            key.OnTap(KeyHandler(main, KeyLabels[i]));
            keys[KeyLabels[i]] = key;
        }

        // Covers the sign key where a distance cannot be negative.
        var cover = Panel(pad, "numpadPosNegDisabled", Key, Key - 8, UiColors.Paper.WithAlpha(0.75f), Depth + 5, ButtonRadius, 1.5f * (Key + Gap), -0.5f * (Key + Gap));
        cover.SceneObject.AddComponent<BoxCollider>();
        cover.SceneObject.SetActive(false);
        main.numpadPosNegDisabled = cover.SceneObject;
        pad.SetActive(false);
        main.numpadDialInput = pad;

        var ok = PrimaryButton(root, "checkmarkButton", "OK", 184, 80, Depth + 1).OnTap(main.NumpadButtonDonePressed);
        Anchor(ok, RectPoint.Right, new Vector2(right + 100f, -8f - (1.5f * (Key + Gap))));
        ok.SetActive(false);
        main.checkmarkButton = ok;

        var back = SecondaryButton(root, "returnToReviewButton", "Back", 180, 56, Depth + 1);
        Anchor(back, RectPoint.BottomLeft, new Vector2(24f + 90f, 24f + 28f));
        back.SetActive(false);
        main.returnToReviewButton = back.OnTap(main.KeypadBackOnClick);

        BindKeyboard(pad, keys, ok);
    }

    // The keyboard and its numeric keypad type as the keys on the screen do, and only while they
    // are up (the bindings sit on the keypad's object): each key clicks its button, so a key whose
    // button is hidden or off (OK before the value is allowed) does nothing.
    private static void BindKeyboard(SceneObject pad, Dictionary<string, SceneObject> keys, SceneObject ok)
    {
        var bindings = pad.AddComponent<KeyBindings>();
        for (var d = 0; d <= 9; d++)
        {
            var button = ButtonOf(keys[d.ToString(CultureInfo.InvariantCulture)]);
            bindings.Bind(Platform.Input.Key.Digit0 + d, string.Empty, () => button.Click());
        }

        var point = ButtonOf(keys["."]);
        var backspace = ButtonOf(keys["<<"]);
        var done = ButtonOf(ok);
        // A comma too: a keyboard set up for a decimal comma writes one from its keypad.
        bindings.Bind(Platform.Input.Key.Period, string.Empty, () => point.Click())
            .Bind(Platform.Input.Key.Comma, string.Empty, () => point.Click())
            .Bind(Platform.Input.Key.Backspace, string.Empty, () => backspace.Click())
            .Bind(Platform.Input.Key.Enter, string.Empty, () => done.Click());
    }

    /// <summary>
    /// The last arm takes whatever label is not listed, so a new key without an arm of its own
    /// would act as the sign key.
    /// </summary>
    private static Action KeyHandler(Main main, string label) => label switch
    {
        "0" => main.NumpadButtonZeroPressed,
        "1" => main.NumpadButtonOnePressed,
        "2" => main.NumpadButtonTwoPressed,
        "3" => main.NumpadButtonThreePressed,
        "4" => main.NumpadButtonFourPressed,
        "5" => main.NumpadButtonFivePressed,
        "6" => main.NumpadButtonSixPressed,
        "7" => main.NumpadButtonSevenPressed,
        "8" => main.NumpadButtonEightPressed,
        "9" => main.NumpadButtonNinePressed,
        "C" => main.NumpadButtonCPressed,
        "<<" => main.NumpadButtonBackPressed,
        "." => main.NumpadButtonPointPressed,
        _ => main.NumpadButtonPosNegPressed,
    };
}
