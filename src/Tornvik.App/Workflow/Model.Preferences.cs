namespace Tornvik.Workflow;

public sealed partial class Model
{
    // Until loaded these match what an empty store reads.
    private bool autosave = true;
    private bool inclinometersOn = true;
    private bool firstTimeAppIsRunning = true;

    /// <summary>Save a screenshot of the result screen automatically.</summary>
    public bool Autosave
    {
        get => autosave;
        set => autosave = value;
    }

    /// <summary>Use the movable sensor's angle to guard the live alignment values.</summary>
    public bool InclinometersOn
    {
        get => inclinometersOn;
        set => inclinometersOn = value;
    }

    /// <summary>The first-run unit choice has not been made yet.</summary>
    public bool FirstTimeAppIsRunning
    {
        get => firstTimeAppIsRunning;
        set => firstTimeAppIsRunning = value;
    }

    /// <summary>Reads the four stored choices into the model; the unit without the side effects of <see cref="DisplayLenghtUnit"/>.</summary>
    public void LoadUserPreferences()
    {
        var store = Services.Settings;
        displayLenghtUnit = PersistentUserPreferences.getLengthUnit(store);
        autosave = PersistentUserPreferences.getAutosave(store);
        inclinometersOn = PersistentUserPreferences.getInclinometerOn(store);
        firstTimeAppIsRunning = PersistentUserPreferences.getFirstTimeAppIsRunning(store);
    }

    /// <summary>Stores the unit, autosave and inclinometer choices and marks the first run as done.</summary>
    public void SaveSettingsToUserProfile()
    {
        var store = Services.Settings;
        PersistentUserPreferences.setLengthUnit(store, displayLenghtUnit);
        PersistentUserPreferences.setAutosave(store, autosave);
        PersistentUserPreferences.setInclinometerOn(store, inclinometersOn);
        PersistentUserPreferences.setFirstTimeAppIsRunning(store, false);
    }
}
