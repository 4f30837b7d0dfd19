using System.Numerics;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;

namespace PumpWash.Levels;

using PumpWash.Board;
using PumpWash.UI;
using PumpWash.Water;

/// <summary>
/// The board of a level: its two fields of slots, its buttons, pipes, locks and sprayers, and the dirty
/// object in play. One class spread over a file per concern: lifecycle and saving (Level.Lifecycle),
/// coins and experience (Level.Economy), the button registry and pipe connectivity (Level.Registry),
/// touch and pumping (Level.Touch) and the tutorial (Level.Tutorial). This file holds the fields.
/// </summary>
public partial class Level : Component
{
    public float autoSaveInterval = 60f;
    public float levelFinishDelay = 3f;
    public Transform? mergeFieldSnapPositionsContainer;
    public Transform? placeFieldSnapPositionsContainer;
    public Transform? buttonHolder;
    public Transform? buttonConnection;
    public float connectionCheckDistance = 1.1f;
    public List<MergeButtonAsset> mergeButtons = new();
    public FingerSelector? fingerSelector;
    public float dragStartDuration = 0.4f;
    public float dragStartDistance = 2f;
    public List<int> buyButtonPrices = new();
    public List<int> xpPerLevel = new();
    public List<int> rewardPerXPLevel = new();
    public TapIndicator? tapIndicator;
    public List<SourcePipe> sourcePipes = new();
    public List<PlaceFieldLock> placeFieldLocks = new();
    public AudioClip? pressButtonAudioClip;
    public AudioClip? buyButtonAudioClip;
    public AudioClip? mergeButtonAudioClip;
    public bool isDragging = false;
    public MergeButton? selectedButton;
    public float tapStartTime = 0f;
    public Vector3 dragDelta = Vector3.Zero;
    public SnapPoint?[] mergeFieldSnapPoints = Array.Empty<SnapPoint?>();
    public SnapPoint?[] placeFieldSnapPoints = Array.Empty<SnapPoint?>();
    public bool isInitialized = false;
    public List<MergeButton> buttons = new();
    public List<MergeButton> connectedButtons = new();
    public OrderedDictionary<MergeButton, float> placedButtons = new();
    public List<WaterJet> waterJets = new();
    public float buttonCountIncreaseSpeed = 10f;
    public float buttonCountDecreaseSpeed = 5f;
    public float buttonResetDuration = 1f;
    public float defaultWaterJetWidthAngle = 1f;
    public float minWaterJetWidthAngle = 3f;
    public float maxWaterJetWidthAngle = 50f;
    public float minButtonValue = 1f;
    public float maxButtonValue = 100f;
    public float minWaterJetRotationSpeed = 5f;
    public float maxWaterJetRotationSpeed = 15f;
    public List<SceneTemplate> cleanables = new();
    public Transform? cleanableHolder;
    public Cleanable? cleanable;
    public float clickSpeedChange = 10f;
    public float minCleanableRotationSpeed = 10f;
    public float maxCleanableRotationSpeed = 25f;
    public float minMoneySpawnInterval = 0.5f;
    public float maxMoneySpawnInterval = 2f;
    public Pipe? pipe;
    public float clickTargetValue = 0f;
    public float lastButtonPress = 0f;
    public float lastButtonValue = 0f;
    public float currentWaterJetRotationSpeed = 0f;
    public float currentCleanableRotationSpeed = 0f;
    public float passedTime = 0f;
    public bool isPaused = false;
    public int tapCounter = 0;
    // What washing the object in play has taken so far, for its card; in memory only, never saved.
    public float cleanableTime = 0f;
    public int cleanableTaps = 0;
    public float cleanableCoins = 0f;

    /// <summary>Raised at the end of every <see cref="ValidateButtons"/>, when <see cref="placedButtons"/> is current.</summary>
    public event Action? ButtonsValidated;

    /// <summary>Raised when the object in play is clean, before the board pauses; the object's figures are still its own.</summary>
    public event Action? CleanableFinished;

    /// <summary>Raised when a purchase put a new button on a storage slot, with that slot.</summary>
    public event Action<SnapPoint>? ButtonBought;
}
