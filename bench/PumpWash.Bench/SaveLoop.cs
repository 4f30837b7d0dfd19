using System.Numerics;
using PumpWash.Content;
using PumpWash.Content.Boards;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.State;
using PumpWash.Water;

namespace PumpWash.Bench;

using PumpWash.Levels;

/// <summary>
/// `--save-loop DIR`: plays the first board on DIR and saves through the board's pause save, over and
/// over, until it is killed. Save n is made from n alone (coins, bought buttons, level, settings and
/// tutorial steps, the height of three buttons, every pixel of both parts), so whoever reads DIR after a
/// kill can tell which save it holds and whether it is whole. Prints "ready n" once the board is up
/// (n: the save it started from, 0 for none) and "saved n" after each save returns.
/// </summary>
public static class SaveLoop
{
    public const string Flag = "--save-loop";

    /// <summary>Saves made on one level before the next: the textures move to a new directory now and then.</summary>
    public const int SavesPerLevel = 50;

    public const int TextureSize = 96;

    public static readonly string[] PartNames = { "Hull", "Wheel" };

    /// <summary>Kinds of the three buttons, on storage slots 0, 1 and 2.</summary>
    public static readonly int[] ButtonKinds = { 0, 1, 2 };

    public static int Run(string dataDirectory)
    {
        Log.ConsoleEnabled = false;
        var host = GameHost.Start(new GameOptions { DataDirectory = dataDirectory, Content = CreateContent() });
        Level? level = null;
        for (var frame = 0; frame < 30 && level?.cleanable?.hasLoaded != true; frame++)
        {
            host.Step(1f / 60f);
            level ??= host.Scene.FindObjectOfType<Level>();
        }
        if (level?.cleanable?.hasLoaded != true)
        {
            Console.Error.WriteLine("The board did not come up.");
            return 1;
        }
        var state = StateManager.Instance!;
        var start = state.GetBuyButtonLevel();
        Console.WriteLine("ready " + start);
        for (var n = start + 1; ; n++)
        {
            // Buttons that did not come back (a first start) are bought anew; they settle in a frame.
            for (var b = level.buttons.Count; b < ButtonKinds.Length; b++)
                level.CreateButton(level.mergeButtons[ButtonKinds[b]], level.mergeFieldSnapPoints[b]!.Transform.Position, false);
            host.Step(1f / 60f);

            // Set right before the save, so nothing the frame does (a payout) mixes into save n.
            state.SetLevel(LevelOf(n));
            state.SetCoins(n);
            state.SetBuyButtonLevel(n);
            state.SetMusicOn(Bit(n, 0));
            state.SetSoundEffectsOn(Bit(n, 1));
            state.SetTutorialBuyFinished(Bit(n, 2));
            state.SetTutorialPlaceFinished(Bit(n, 3));
            state.SetTutorialTapFinished(Bit(n, 4));
            state.SetTutorialMergeFinished(Bit(n, 5));
            for (var b = 0; b < level.buttons.Count && b < ButtonKinds.Length; b++)
            {
                var slot = level.mergeFieldSnapPoints[b]!.Transform.Position;
                level.buttons[b].Transform.Position = new Vector3(slot.X, ButtonHeight(n), slot.Z);
            }
            foreach (var part in level.cleanable.paintableTextures)
                part.Replace(PartImage(n, Array.IndexOf(PartNames, part.Name)), new Color(1f, 1f, 1f, 1f));

            host.Pause(true);
            host.Pause(false);
            Console.WriteLine("saved " + n);
        }
    }

    public static int LevelOf(int n) => n / SavesPerLevel;

    public static bool Bit(int n, int bit) => ((n >> bit) & 1) == 1;

    /// <summary>A height that is exact in binary, so it reads back equal.</summary>
    public static float ButtonHeight(int n) => n % 97 / 128f;

    /// <summary>Every pixel depends on the save number, the part and the place: a mix of two saves shows.</summary>
    public static Image PartImage(int n, int part)
    {
        var image = new Image(TextureSize, TextureSize);
        var pixels = image.Pixels;
        for (var y = 0; y < TextureSize; y++)
        for (var x = 0; x < TextureSize; x++)
        {
            var i = (y * TextureSize + x) * 4;
            pixels[i] = (byte)(n + x);
            pixels[i + 1] = (byte)((n >> 8) + y * 3);
            pixels[i + 2] = (byte)(part * 97 + x * y + (n >> 16));
            pixels[i + 3] = 255;
        }
        return image;
    }

    /// <summary>The first board with a two-part dirty object whose opaque mud no pattern changes.</summary>
    public static GameContent CreateContent()
    {
        var content = new GameContent();
        content.levelTemplates.Add(FirstBoard.Create(PumpWash.Content.ButtonKinds.Create(), new List<SceneTemplate> { DirtTemplate() }));
        return content;
    }

    private static SceneTemplate DirtTemplate() => new("SaveLoopDirt", root =>
    {
        var cleanable = root.AddComponent(new Cleanable());
        var model = root.Scene.CreateObject("Model", root.Transform);
        cleanable.model = model.Transform;
        foreach (var name in PartNames)
        {
            var mud = new Image(TextureSize, TextureSize);
            mud.Fill(new Color(0.4f, 0.3f, 0.2f));
            var part = root.Scene.CreateObject(name, model.Transform);
            part.AddComponent(new PaintableTexture { BaseTexture = new Texture(mud, name + "Mud") });
            cleanable.changeCounters.Add(part.AddComponent(new ChangeCounter()));
        }
    });
}
