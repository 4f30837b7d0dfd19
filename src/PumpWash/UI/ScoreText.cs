using System.Globalization;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>A floating money text ("$" and the amount) that plays its animation and goes back to the pool.</summary>
public sealed class ScoreText : Component
{
    public ITextLabel? text;
    public Animator? anim;
    public string animationName = "Show";
    public float destroyDelay = 2f;

    /// <summary>Shows "$" and the score with at most one decimal, animates, and returns to the pool after <see cref="destroyDelay"/>.</summary>
    public void ShowScore(float score)
    {
        if (text != null)
        {
            // Written into the label's own characters: a payout makes no string. (Through an
            // interpolated TryWrite the float would be boxed; its own TryFormat allocates nothing.)
            Span<char> chars = stackalloc char[48];
            chars[0] = '$';
            if (score.TryFormat(chars[1..], out var written, "0.#", CultureInfo.CurrentCulture)) text.SetText(chars[..(written + 1)]);
            else text.Text = "$" + score.ToString("0.#", CultureInfo.CurrentCulture);
        }
        anim?.Play(animationName);
        Scene.Pool.Despawn(SceneObject, destroyDelay);
    }
}
