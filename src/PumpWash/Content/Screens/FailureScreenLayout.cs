/*
 * Builds the screen shown when a level is lost and wires it to its LevelFailedScreen component.
 * Build adds the layer and the component first, because the button needs the component's
 * RestartLevel as its handler, then stores the face and button transforms on it. The backdrop is
 * made before the content so that it draws behind it.
 */
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.UI;
using PumpWash.UI;
using static PumpWash.Content.Screens.ScreenStyle;

namespace PumpWash.Content.Screens;

/// <summary>The failure screen: a sad face that wobbles and a pulsing "Try again" button.</summary>
public static class FailureScreenLayout
{
    public static LevelFailedScreen Build(RectTransform canvas)
    {
        var rect = Layer(canvas, "LevelFailedScreen");
        var screen = rect.SceneObject.AddComponent(new LevelFailedScreen());
        Blocker(rect, "Backdrop", Dim);
        var content = ScreenStyle.FittedContent(rect, new Vector2(1080f, 1320f));
        // Offsets run from the centre with negative Y upwards: the title's top edge is at -560 -
        // 80 = -640, just inside the content's half height of 660.
        Text(content, "Title", "Level failed", 120f, Center, new Vector2(1000f, 160f), new Vector2(0f, -560f), color: Red);

        var face = UIFactory.Image(content, "Emoji", "circle", Yellow, Center, new Vector2(360f), new Vector2(0f, -170f));
        // The face is only a picture, so it must not catch taps; its features below are set the
        // same way.
        face.RaycastTarget = false;
        var faceShadow = face.SceneObject.AddComponent<Shadow>();
        faceShadow.Distance = new Vector2(0f, 14f);
        // The features become children of the face, so they move with it when the screen animates
        // the transform stored in emoji.
        Face(face.RectTransform);
        screen.emoji = face.Transform;

        var button = Button(content, "RestartButton", Green, Center, new Vector2(560f, 180f), new Vector2(0f, 330f), screen.RestartLevel);
        var b = button.GetComponent<RectTransform>()!;
        Icon(b, "Icon", "restart", Left, new Vector2(110f), new Vector2(40f, 0f));
        Text(b, "Label", "Try again", 80f, Right, new Vector2(380f, 140f), new Vector2(-30f, 0f));
        screen.button = button.Transform;
        return screen;
    }

    // Two eyes, a flat sad mouth and a tear: drawn from the round sprites so no extra picture is needed.
    private static void Face(RectTransform face)
    {
        var dark = Ink;
        foreach (var x in new[] { -70f, 70f })
        {
            var eye = UIFactory.Image(face, "Eye", "circle", dark, Center, new Vector2(56f), new Vector2(x, -40f));
            eye.RaycastTarget = false;
        }
        var mouth = UIFactory.Image(face, "Mouth", "bar", dark, Center, new Vector2(150f, 30f), new Vector2(0f, 80f));
        mouth.RaycastTarget = false;
        mouth.BorderScale = 0.6f;
        // At X 90 it hangs just outside and below the right eye, which is centred at 70.
        var tear = UIFactory.Image(face, "Tear", "waterdrop", Color.White, Center, new Vector2(54f, 70f), new Vector2(90f, 30f));
        tear.RaycastTarget = false;
        tear.PreserveAspect = true;
    }
}
