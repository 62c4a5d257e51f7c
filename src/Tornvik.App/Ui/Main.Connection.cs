using System.Globalization;
using System.Text;
using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Widgets;
using Tornvik.Presentation.ViewHelpers;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The sensor connection panel: its three rows of kits found nearby, the search, tapping a row to
// connect or disconnect, the batteries, the low-battery and Bluetooth error pop-ups, and a line
// that says what the search found when it found no complete kit.
public sealed partial class Main
{
    public const string Connecting = "Connecting...";
    public const string Closing = "Closing...";
    public const string RowSpritePrefix = "orvanta-kit-bt-bat_";
    public const string PopupSpritePrefix = "orvanta-kit-bt-bat-big_";

    /// <summary>Under a row whose kit was refused: only one of its sensors was found.</summary>
    public const string KitIncomplete = "Incomplete kit: only one sensor answered";

    public const string SearchingText = "Searching for sensors\u2026";
    public const string NothingFoundText = "No sensor found. Switch both sensors on and keep them near.";
    public const string NoCompleteKitText = "No complete kit found. Switch both sensors on and keep them near, then search again.";

    public const string HeaderSearching = "Searching for the sensor kit\u2026";
    public const string HeaderNotConnected = "No sensor kit connected";
    public const string HeaderConnectedPrefix = "Kit ";
    public const string HeaderConnectedSuffix = " connected";
    public const string HeaderSilentS = ": S sensor not answering";
    public const string HeaderSilentM = ": M sensor not answering";
    public const string HeaderSilentBoth = ": sensors not answering";

    /// <summary>The not-connected pop-up's advice on the start screen when the link names no fault: Bluetooth sensors that are off or far.</summary>
    public const string NotConnectedAdvice = "Switch both sensors on and keep them near:\nTornvik finds and connects them by itself.";

    /// <summary>Under the sentences of a link that names what is wrong with it.</summary>
    public const string LinkAdvice = "Start the sensors' bridge (or tornvik-sim), or correct --link:\nTornvik connects by itself once the links answer.";

    /// <summary>The header's size for one line, and for the two lines of two sensors' link problems.</summary>
    public const float HeaderFontSize = 22f;
    public const float HeaderTwoLineFontSize = 17f;

    public SceneObject? D1;
    public SceneObject? D2;
    public SceneObject? D3;
    public Label? D1Text;
    public Label? D2Text;
    public Label? D3Text;
    public SceneObject? D1Checkmark;
    public SceneObject? D2Checkmark;
    public SceneObject? D3Checkmark;
    public SceneObject? D1DeviceInfo;
    public SceneObject? D2DeviceInfo;
    public SceneObject? D3DeviceInfo;
    public Sprite? D1MBatterySprite;
    public Sprite? D1SBatterySprite;
    public Sprite? D2MBatterySprite;
    public Sprite? D2SBatterySprite;
    public Sprite? D3MBatterySprite;
    public Sprite? D3SBatterySprite;

    /// <summary>A second line of each row, for what is wrong with its kit.</summary>
    public Label? D1Note;
    public Label? D2Note;
    public Label? D3Note;

    public SceneObject? searchingAnimation;
    public SceneObject? autoConnect;
    public SceneObject? btDismissButton;
    public SceneObject? searchingActivity;
    public Sprite? popupMBattery;
    public Sprite? popupSBattery;

    /// <summary>The panel's line on what the search found; the button that searches again once a search found no kit.</summary>
    public Label? searchReportLabel;
    public SceneObject? searchAgainButton;

    /// <summary>The header's line on the kit: searching, connected, or not connected.</summary>
    public Label? kitStatusLabel;
    public SceneObject? kitStatusCheck;

    /// <summary>Beside the header's kit line instead of the check mark while a connected sensor does not answer.</summary>
    public SceneObject? kitSilentWarning;

    /// <summary>The not-connected pop-up's advice on the start screen.</summary>
    public Label? notConnectedTextLabel;

    // The link's problem count when the header last showed them.
    private int _linkProblemVersion = -1;

    // Which connected sensors do not answer: bit 1 the stationary, bit 2 the movable one.
    private int _silentSensors;

    /// <summary>"D1", "D2" or "D3": the row whose kit is connected or being connected; null when none is.</summary>
    public string? connectedDevice;

    private string _lastFindings = string.Empty;

    // The low-battery pop-up is on the screen (lowBatteryPopupShown stays set after it closes).
    private bool _lowBatteryPopupUp;

    /// <summary>Searches for kits while the panel is open, and keeps the rows up to date.</summary>
    public void StartBTDiscovery()
    {
        if (orvanta is null)
        {
            return;
        }

        if (!orvanta.discovering && connectedDevice is null)
        {
            orvanta.startDiscovery();
        }

        if (connectedDevice is null)
        {
            StartTask(UpdateBTList());
        }
    }

    /// <summary>Stops the panel's search; this also ends the engine's own search for the rest of the run.</summary>
    public void StopBTDiscovery()
    {
        StopActivitySpinner();
        if (orvanta is { discovering: true })
        {
            orvanta.cancelDiscovery();
        }
    }

    /// <summary>The search-again button: a new search, once a search found no complete kit.</summary>
    public void SearchAgain()
    {
        TrySetActive(searchAgainButton, false);
        EnableButtons();
        StartBTDiscovery();
    }

    /// <summary>Refreshes the rows once a second while a search runs.</summary>
    public IEnumerator<Wait> UpdateBTList()
    {
        StartActivitySpinner();
        if (orvanta is { } e && e.sensorsConnected())
        {
            SetRowText(D1Text, e.getConnectedName());
            TrySetActive(D1, true);
            TrySetActive(D1Checkmark, true);
            HideAll(D2, D3, D2Checkmark, D3Checkmark);
        }
        else
        {
            HideAll(D1, D2, D3, D1Checkmark, D2Checkmark, D3Checkmark);
        }

        while (orvanta is { discovering: true } engine)
        {
            foundDevices = [.. engine.getAvailableSensorPairs()];
            if (foundDevices.Length is >= 1 and <= 3)
            {
                for (var k = 0; k < foundDevices.Length; k++)
                {
                    SetRowText(RowText(k), foundDevices[k]);
                    TrySetActive(Row(k), true);
                }
            }

            RefreshSearchReport();
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>The engine's search started or finished.</summary>
    public void OnDiscoveryChanged()
    {
        if (orvanta is null)
        {
            return;
        }

        if (!orvanta.discovering)
        {
            // What this search found, kept for the report while the next one runs.
            _lastFindings = orvanta.availableSensors;
            StopBTDiscovery();
        }
        else
        {
            EnableButtons();
            TrySetActive(searchAgainButton, false);
            StartBTDiscovery();
        }

        RefreshSearchReport();
    }

    /// <summary>The engine started a search of its own.</summary>
    public void OnAutoconnectStarted()
    {
        TrySetActive(autoConnect, true);
        RefreshSearchReport();
    }

    /// <summary>A tap on a row: connects that kit, or disconnects the connected one.</summary>
    public void ConnectDisconnectDevice(SceneObject caller)
    {
        DisableButtons();
        if (orvanta is null)
        {
            return;
        }

        if (orvanta.sensorsConnected())
        {
            orvanta.stopSensorLoop();
            var k = RowIndex(caller);
            if (k >= 0)
            {
                TrySetActive(Checkmark(k), false);
                TrySetActive(DeviceInfo(k), false);
                SetRowText(RowText(k), Closing);
            }

            orvanta.disconnectSensors();
            ReturnToStart();
            return;
        }

        var row = RowIndex(caller);
        if (row < 0)
        {
            return;
        }

        SetRowText(RowText(row), Connecting);
        SetRowNote(row, string.Empty);
        connectedDevice = RowName(row);
        var code = row < foundDevices.Length ? foundDevices[row] : string.Empty;
        if (!orvanta.connectSensors(code))
        {
            // The engine chose nothing: the row reads its code again, says why, and the taps come back.
            connectedDevice = null;
            SetRowText(RowText(row), code);
            SetRowNote(row, KitIncomplete);
            EnableButtons();
        }

        RefreshSearchReport();
    }

    /// <summary>Both sensors became connected, or both are down after a disconnect.</summary>
    public void OnConnectionChanged()
    {
        if (orvanta is null)
        {
            return;
        }

        if (orvanta.sensorsConnected())
        {
            TrySetActive(autoConnect, false);
            if (showingBluetoothError)
            {
                DismissBTErrorPopup();
            }

            var k = RowIndex(connectedDevice);
            if (k >= 0)
            {
                SetRowText(RowText(k), k < foundDevices.Length ? foundDevices[k] : orvanta.getConnectedName());
                TrySetActive(Checkmark(k), true);
                for (var other = 0; other < 3; other++)
                {
                    if (other != k)
                    {
                        TrySetActive(Row(other), false);
                    }
                }
            }
            else
            {
                connectedDevice = "D1";
                SetRowText(D1Text, orvanta.getConnectedName());
                TrySetActive(D1, true);
                TrySetActive(D1Checkmark, true);
                HideAll(D2, D3, D2Checkmark, D3Checkmark);
            }

            // A kit connected by hand is read as one the engine connected itself: without the
            // loop its start-up (the batteries, the lasers' power) would never run.
            if (ActiveId is DisplayScreenId.Start or DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock
                or DisplayScreenId.Dials3oclock or DisplayScreenId.Result or DisplayScreenId.Alignment)
            {
                orvanta.startSensorLoop();
            }

            StopActivitySpinner();
        }
        else
        {
            TrySetActive(Checkmark(RowIndex(connectedDevice)), false);
            connectedDevice = null;
            HideAll(D1DeviceInfo, D2DeviceInfo, D3DeviceInfo);
            StartBTDiscovery();
        }

        EnableButtons();
        RefreshSearchReport();
    }

    /// <summary>The engine's battery event.</summary>
    public void OnBatteryChanged() => UpdateBattery();

    /// <summary>Shows both sensors' battery levels in the connected row, and re-arms the low-battery pop-up once both are fine.</summary>
    public void UpdateBattery()
    {
        if (orvanta is null || !orvanta.sensorsConnected())
        {
            return;
        }

        var m = BatteryLevel(orvanta.checkBatteryWarningM(), orvanta.getMBatt());
        var s = BatteryLevel(orvanta.checkBatteryWarningS(), orvanta.getSBatt());
        if (orvanta.getMBatt() >= 50 && orvanta.getSBatt() >= 50 && !orvanta.checkBatteryWarningM() && !orvanta.checkBatteryWarningS() && lowBatteryPopupShown)
        {
            lowBatteryPopupShown = false;
        }

        var k = RowIndex(connectedDevice);
        if (k >= 0)
        {
            var (mSprite, sSprite) = BatterySprites(k);
            SetSprite(mSprite, RowSpritePrefix, m);
            SetSprite(sSprite, RowSpritePrefix, s);
            TrySetActive(DeviceInfo(k), true);
        }
    }

    /// <summary>The engine's low-battery event: the pop-up, once until re-armed.</summary>
    public void OnLowBattery()
    {
        if (lowBatteryPopupShown || orvanta is null)
        {
            return;
        }

        SetSprite(popupMBattery, PopupSpritePrefix, BatteryLevel(orvanta.checkBatteryWarningM(), orvanta.getMBatt()));
        SetSprite(popupSBattery, PopupSpritePrefix, BatteryLevel(orvanta.checkBatteryWarningS(), orvanta.getSBatt()));
        lowBatteryPopupShown = true;
        _lowBatteryPopupUp = true;
        StartTask(fadeInDarkMask());
        ToggleSlide(lowBatteryPopup);
        TrySetActive(lowBatteryPopup, true);
        stackedPopups++;
    }

    /// <summary>The low-battery pop-up's close button: it slides out, and stays shown-once until re-armed.</summary>
    public void DismissBatteryPopup()
    {
        // A second tap while it slides out would toggle it back in and take one pop-up too many
        // off the count, leaving the mask up over a screen with nothing to close.
        if (!_lowBatteryPopupUp)
        {
            return;
        }

        _lowBatteryPopupUp = false;
        StartTask(fadeOutDarkMask());
        ToggleSlide(lowBatteryPopup);
        if (stackedPopups > 0)
        {
            stackedPopups--;
        }
    }

    /// <summary>The engine's Bluetooth error: during a measurement the pop-up that waits for the sensors.</summary>
    public void OnBluetoothError(bool available, bool enabled)
    {
        connectedDevice = null;
        RefreshSearchReport();
        if (ActiveId is null or DisplayScreenId.Start or DisplayScreenId.S2M or DisplayScreenId.C2M or DisplayScreenId.M2F
            or DisplayScreenId.F2F or DisplayScreenId.MachineName)
        {
            return;
        }

        TrySetActive(btDismissButton, false);
        TrySetActive(searchingActivity, true);
        ShowBluetoothErrorPopup();
    }

    /// <summary>The Bluetooth error pop-up; on the start screen with a close button, elsewhere with the waiting indicator.</summary>
    public void ShowBluetoothErrorPopup()
    {
        if (ActiveId is DisplayScreenId.Start or DisplayScreenId.MachineName)
        {
            TrySetActive(btDismissButton, true);
            TrySetActive(searchingActivity, false);
            if (notConnectedTextLabel is not null)
            {
                var problems = LinkProblems();
                notConnectedTextLabel.Text = problems.Length > 0 ? problems + "\n" + LinkAdvice : NotConnectedAdvice;
            }
        }

        var before = btErrorCount++;
        if (before != 0)
        {
            return;
        }

        DisableSystemButtons();
        StartTask(fadeInDarkMask());
        ToggleSlide(noBTPopup);
        TrySetActive(noBTPopup, true);
        showingBluetoothError = true;
        stackedPopups++;
    }

    /// <summary>Closes the Bluetooth error pop-up.</summary>
    public void DismissBTErrorPopup()
    {
        // Closed once only, for the same reason as the low-battery pop-up.
        if (!showingBluetoothError)
        {
            return;
        }

        btErrorCount = 0;
        showingBluetoothError = false;
        EnableSystemButtons();
        StartTask(fadeOutDarkMask());
        ToggleSlide(noBTPopup);
        if (stackedPopups > 0)
        {
            stackedPopups--;
        }
    }

    public void StartActivitySpinner() => TrySetActive(searchingAnimation, true);

    public void StopActivitySpinner() => TrySetActive(searchingAnimation, false);

    /// <summary>Switches the taps of the three rows on.</summary>
    public void EnableButtons() => SetRowTaps(true);

    /// <summary>Switches the taps of the three rows off.</summary>
    public void DisableButtons() => SetRowTaps(false);

    /// <summary>A sensor's battery as a level from 1 to 5; 1 whenever the engine warns about it.</summary>
    public static int BatteryLevel(bool warning, int battery) => warning ? 1 : battery switch
    {
        >= 82 => 5,
        >= 65 => 4,
        >= 47 => 3,
        >= 30 => 2,
        _ => 1,
    };

    /// <summary>Every frame: the header's kit line follows a connected sensor that stops or starts answering.</summary>
    public void UpdateKitSilence()
    {
        if (orvanta is not null && (SilentSensors() != _silentSensors || (Bluetooth.service is ILinkDiagnosis d && d.ProblemVersion != _linkProblemVersion)))
        {
            RefreshSearchReport();
        }
    }

    /// <summary>What the link says is wrong with each sensor's link, one line per sensor (the stationary first); empty when nothing is.</summary>
    public static string LinkProblems()
    {
        if (Bluetooth.service is not ILinkDiagnosis d)
        {
            return string.Empty;
        }

        var s = d.SensorProblem(UnitAddress.StationarySocket);
        var m = d.SensorProblem(UnitAddress.MovableSocket);
        return s is null ? m ?? string.Empty : m is null ? s : s + "\n" + m;
    }

    private int SilentSensors() => orvanta is null ? 0 : (orvanta.sensorSilentS() ? 1 : 0) | (orvanta.sensorSilentM() ? 2 : 0);

    /// <summary>Rewrites the header's kit line and the panel's search report from the engine's state.</summary>
    public void RefreshSearchReport()
    {
        if (orvanta is null)
        {
            return;
        }

        var connected = orvanta.sensorsConnected();
        _silentSensors = SilentSensors();
        _linkProblemVersion = Bluetooth.service is ILinkDiagnosis diagnosis ? diagnosis.ProblemVersion : -1;
        var problems = connected ? string.Empty : LinkProblems();
        if (kitStatusLabel is not null)
        {
            kitStatusLabel.Text = connected ? HeaderConnectedPrefix + orvanta.getConnectedName() + _silentSensors switch
            {
                1 => HeaderSilentS,
                2 => HeaderSilentM,
                3 => HeaderSilentBoth,
                _ => HeaderConnectedSuffix,
            }
                : problems.Length > 0 ? problems
                : orvanta.discovering || orvanta.sensorMname.Length > 0 ? HeaderSearching
                : HeaderNotConnected;
            kitStatusLabel.FontSize = problems.Contains('\n', StringComparison.Ordinal) ? HeaderTwoLineFontSize : HeaderFontSize;
        }

        TrySetActive(kitStatusCheck, connected && _silentSensors == 0);
        TrySetActive(kitSilentWarning, connected && _silentSensors != 0);
        ShowConnectedRowState(connected, problems);
        if (connected)
        {
            TrySetActive(autoConnect, false);
        }

        if (searchReportLabel is null)
        {
            return;
        }

        if (problems.Length > 0)
        {
            searchReportLabel.Text = DrawerLines(problems);
            return;
        }

        if (connected || orvanta.getAvailableSensorPairs().Count > 0)
        {
            searchReportLabel.Text = string.Empty;
            return;
        }

        var findings = orvanta.availableSensors.Length > 0 || orvanta.discovering ? orvanta.availableSensors : _lastFindings;
        var found = DescribeFindings(findings);
        if (orvanta.discovering)
        {
            searchReportLabel.Text = found.Length == 0 ? SearchingText : SearchingText + "\n" + found;
            return;
        }

        searchReportLabel.Text = found.Length == 0 ? NothingFoundText : found + "\n" + NoCompleteKitText;
        if (!orvanta.autosearchnconnect && connectedDevice is null)
        {
            TrySetActive(searchAgainButton, true);
        }
    }

    // The drawer's column is narrow: each sentence goes on two lines, its address ending the first.
    private static string DrawerLines(string problems)
    {
        var text = new StringBuilder();
        foreach (var line in problems.Split('\n'))
        {
            var link = line.IndexOf(" link ", StringComparison.Ordinal);
            var end = link < 0 ? -1 : line.IndexOf(' ', link + 6);
            text.Append(text.Length > 0 ? "\n" : string.Empty).Append(end < 0 ? line : line[..end] + "\n" + line[(end + 1)..]);
        }

        return text.ToString();
    }

    // The drawer's row of the kit says what the header says: not answering, or what is wrong with its links.
    private void ShowConnectedRowState(bool connected, string problems)
    {
        var k = RowIndex(connectedDevice);
        if (k < 0)
        {
            return;
        }

        if (connected)
        {
            TrySetActive(Checkmark(k), _silentSensors == 0);
            SetRowNote(k, _silentSensors switch
            {
                1 => HeaderSilentS[2..],
                2 => HeaderSilentM[2..],
                3 => HeaderSilentBoth[2..],
                _ => string.Empty,
            });
        }
        else
        {
            SetRowNote(k, problems);
        }
    }

    /// <summary>What a search's list of sensor names holds, one line per sensor: "Found the movable sensor of kit K7Q2".</summary>
    public static string DescribeFindings(string availableSensors)
    {
        ArgumentNullException.ThrowIfNull(availableSensors);
        var text = new StringBuilder();
        foreach (var name in availableSensors.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!name.Contains(Orvanta.UNIT_FILTER, StringComparison.Ordinal) || name.Length <= 10)
            {
                continue;
            }

            var role = name[9] is '2' or '3' ? "movable" : name[9] is '1' or '4' ? "stationary" : null;
            if (role is null)
            {
                continue;
            }

            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(CultureInfo.InvariantCulture, $"Found the {role} sensor of kit {name[10..]}");
        }

        return text.ToString();
    }

    private static void SetRowText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private void SetRowNote(int row, string text) => SetRowText(row switch { 0 => D1Note, 1 => D2Note, 2 => D3Note, _ => null }, text);

    private static void SetSprite(Sprite? sprite, string prefix, int level)
    {
        if (sprite is not null)
        {
            sprite.SpriteName = prefix + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetRowTaps(bool enabled)
    {
        for (var k = 0; k < 3; k++)
        {
            var c = Row(k)?.GetComponent<BoxCollider>();
            if (c is not null)
            {
                c.Enabled = enabled;
            }
        }
    }

    // Pop-ups slide in and out by playing their offset tween one way and then the other.
    private static void ToggleSlide(SceneObject? popup) => popup?.GetComponent<TweenOffset>()?.Toggle();

    private SceneObject? Row(int k) => k switch { 0 => D1, 1 => D2, 2 => D3, _ => null };

    private Label? RowText(int k) => k switch { 0 => D1Text, 1 => D2Text, 2 => D3Text, _ => null };

    private SceneObject? Checkmark(int k) => k switch { 0 => D1Checkmark, 1 => D2Checkmark, 2 => D3Checkmark, _ => null };

    private SceneObject? DeviceInfo(int k) => k switch { 0 => D1DeviceInfo, 1 => D2DeviceInfo, 2 => D3DeviceInfo, _ => null };

    private (Sprite? M, Sprite? S) BatterySprites(int k) => k switch
    {
        0 => (D1MBatterySprite, D1SBatterySprite),
        1 => (D2MBatterySprite, D2SBatterySprite),
        2 => (D3MBatterySprite, D3SBatterySprite),
        _ => (null, null),
    };

    private static string RowName(int k) => "D" + (k + 1).ToString(CultureInfo.InvariantCulture);

    private int RowIndex(SceneObject? row) =>
        row is null ? -1 : ReferenceEquals(row, D1) ? 0 : ReferenceEquals(row, D2) ? 1 : ReferenceEquals(row, D3) ? 2 : -1;

    private static int RowIndex(string? name) => name switch { "D1" => 0, "D2" => 1, "D3" => 2, _ => -1 };
}
