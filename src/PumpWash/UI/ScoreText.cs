using System.Globalization;
using PumpWash.Platform.Scene;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>A floating money text ("$" and the amount) that plays its animation and goes back to the pool.</summary>
public sealed class ScoreText : Component
{
    public ITextLabel? text;
    public Animator? anim;
    public string animationName = "Show";
    public float destroyDelay = 2f;

    // Sprayers pay the same amount many times in a row: its text is made once.
    private float shownScore = float.NaN;
    private string shownText = "";

    /// <summary>Shows "$" and the score with at most one decimal, animates, and returns to the pool after <see cref="destroyDelay"/>.</summary>
    public void ShowScore(float score)
    {
        if (!score.Equals(shownScore))
        {
            shownScore = score;
            shownText = "$" + score.ToString("0.#", CultureInfo.CurrentCulture);
        }
        if (text != null) text.Text = shownText;
        anim?.Play(animationName);
        Scene.Pool.Despawn(SceneObject, destroyDelay);
    }
}
