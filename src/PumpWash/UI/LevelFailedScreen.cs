namespace PumpWash.UI;

/// <summary>The failure screen: a restart button and a wobbling face.</summary>
public class LevelFailedScreen : UIScreen
{
}
