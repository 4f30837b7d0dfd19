/*
 * Holds the progress and switches StateManager keeps in memory; GameStateJson copies each field by
 * name in ToJson and FromJson, so a new one needs a line in both.
 */
namespace PumpWash.State;

/// <summary>Everything that survives a restart. A fresh record is the first start's progress.</summary>
public sealed class GameState
{
    /// <summary>
    /// These initial values also serve where neither the save nor its backup has a readable field.
    /// </summary>
    public int level = 0;
    public float coins = 0f;
    public int xpCount = 0;
    public int xpLevel = 1;
    public int buyButtonLevel = 0;
    public List<MergeButtonData> mergeButtons = new();
    public bool[] multiplierPipeLocks = Array.Empty<bool>();
    public bool[] placeFieldLocks = Array.Empty<bool>();
    public bool[] sprayerLocks = Array.Empty<bool>();
    public bool musicOn = false;
    public bool soundEffectsOn = false;
    public bool vibrationOn = true;
    public bool termsAccepted = false;
    public bool tutorialBuyFinished = false;
    public bool tutorialPlaceFinished = false;
    public bool tutorialTapFinished = false;
    public bool tutorialMergeFinished = false;
}
