using System.Numerics;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>How the HUD stands around the board.</summary>
public enum HudArrangement
{
    /// <summary>One top row (coins, level, restart and gear), the bars under it, the buy control at the bottom.</summary>
    Portrait,
    /// <summary>As <see cref="Portrait"/>, with the level on a row of its own: for narrow windows at large UI sizes.</summary>
    PortraitStacked,
    /// <summary>The counters and bars in a left column, the buttons and the buy control in a right one, the board between.</summary>
    SideColumns,
}

/// <summary>
/// Where every HUD element goes for a window size and a UI size, and the area the HUD leaves free for the board:
/// plain maths over rectangles in canvas units (origin top left, y down), so any window shape can be checked
/// without a window. Each arrangement that can hold the HUD is tried; elements shrink (down to
/// <see cref="MinimumShrink"/> of the UI size asked, further only if nothing else fits) rather than overlap,
/// and the arrangement that leaves the board the most room wins.
/// </summary>
public sealed record HudLayout
{
    /// <summary>The canvas of a 1080 x 1920 portrait that every screen is designed on.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static readonly Vector2 CoinsSize = new(330f, 104f);
    public static readonly Vector2 LevelSize = new(380f, 100f);
    public static readonly Vector2 ExperienceSize = new(560f, 110f);
    public static readonly Vector2 CleanMeterSize = new(600f, 64f);
    public const float IconButtonSize = 112f;
    public static readonly Vector2 BuySize = new(540f, 200f);
    public static readonly Vector2 ObjectCardSize = new(760f, 460f);

    public const float Margin = 36f;
    public const float TopMargin = 44f;
    public const float Gap = 16f;
    public const float BuyBottom = 56f;

    /// <summary>The HUD shrinks below the UI size asked only this far while another arrangement would not.</summary>
    public const float MinimumShrink = 0.7f;
    /// <summary>The share of the height the top and bottom bands of a portrait HUD may take together.</summary>
    public const float PortraitHudShare = 0.46f;
    /// <summary>Width over height of the board's picture (fields, pipes, bay) as the board camera sees it.</summary>
    public const float DefaultBoardAspect = 0.55f;

    private const float ColumnWidth = 600f + 2f * Margin;
    private const float RowHeight = IconButtonSize;

    public HudArrangement Arrangement { get; private init; }
    /// <summary>The window in pixels.</summary>
    public Vector2 ScreenSize { get; private init; }
    /// <summary>Pixels per canvas unit (the UI size included).</summary>
    public float ScaleFactor { get; private init; }
    public Vector2 CanvasSize { get; private init; }
    /// <summary>The scale every HUD element is drawn at, 1 at the UI size asked.</summary>
    public float Shrink { get; private init; }

    public Rect Coins { get; private init; }
    public Rect Level { get; private init; }
    public Rect Experience { get; private init; }
    public Rect CleanMeter { get; private init; }
    public Rect Settings { get; private init; }
    public Rect Restart { get; private init; }
    public Rect Buy { get; private init; }
    /// <summary>The washed-object card, over the paused board in the lower half of what the HUD leaves free.</summary>
    public Rect ObjectCard { get; private init; }
    /// <summary>The card's scale: the HUD's, less where the free area is narrower than the card.</summary>
    public float ObjectCardScale { get; private init; }
    /// <summary>What the HUD leaves for the board.</summary>
    public Rect FreeArea { get; private init; }

    /// <summary>The HUD for a window of <paramref name="screenSize"/> pixels at UI size <paramref name="uiScale"/> (1 is 100 %).</summary>
    public static HudLayout For(Vector2 screenSize, float uiScale, float boardAspect = DefaultBoardAspect)
    {
        var scale = Canvas.ComputeScaleFactor(screenSize, ReferenceResolution, 0.5f) * (uiScale > 0f ? uiScale : 1f);
        var canvas = screenSize / scale;
        HudLayout? best = null;
        var bestScore = float.NegativeInfinity;
        var bestFits = false;
        foreach (var arrangement in Arrangements)
        {
            var shrink = ShrinkFor(arrangement, canvas, boardAspect);
            if (shrink <= 0f) continue;
            var layout = Build(arrangement, canvas, MathF.Min(1f, shrink));
            var fits = shrink >= MinimumShrink;
            // Among arrangements that hold the HUD near its size the board's room decides; among the others, the HUD's size.
            var score = fits ? MathF.Min(layout.FreeArea.Width / boardAspect, layout.FreeArea.Height) : shrink;
            if (best != null && (bestFits && !fits || bestFits == fits && score <= bestScore)) continue;
            best = layout;
            bestScore = score;
            bestFits = fits;
        }
        // A window too small for any arrangement still gets one, shrunk to what the height allows.
        best ??= Build(HudArrangement.SideColumns, canvas, MathF.Max(0.05f, MathF.Min(canvas.X / (2f * ColumnWidth), canvas.Y / ColumnHeight)));
        return best with { ScreenSize = screenSize, ScaleFactor = scale };
    }

    /// <summary>A rectangle of canvas units in window pixels.</summary>
    public Rect ToScreen(Rect canvasRect) =>
        new(canvasRect.X * ScaleFactor, canvasRect.Y * ScaleFactor, canvasRect.Width * ScaleFactor, canvasRect.Height * ScaleFactor);

    /// <summary>The HUD's controls and counters, each with its name: none of them may overlap another or the board.</summary>
    public (string Name, Rect Rect)[] Elements() => new[]
    {
        ("Coins", Coins), ("Level", Level), ("Experience", Experience), ("CleanMeter", CleanMeter),
        ("Settings", Settings), ("Restart", Restart), ("Buy", Buy),
    };

    // ---- arrangements -----------------------------------------------------------------------

    private static readonly HudArrangement[] Arrangements = { HudArrangement.Portrait, HudArrangement.PortraitStacked, HudArrangement.SideColumns };

    // Heights at scale 1: the top band of each portrait arrangement, the bottom band and the taller side column (the right one, with the card).
    private const float TopBand = TopMargin + RowHeight + Gap + 110f + Gap + 64f + Gap;
    private const float StackedTopBand = TopBand + 100f + Gap;
    private const float BottomBand = Gap + 200f + BuyBottom;
    private const float ColumnHeight = TopMargin + RowHeight + 2f * Gap + 330f + 2f * Gap + 200f + BuyBottom;

    /// <summary>The largest scale at which an arrangement holds the HUD in the canvas; 0 or less when it cannot.</summary>
    private static float ShrinkFor(HudArrangement arrangement, Vector2 canvas, float boardAspect)
    {
        switch (arrangement)
        {
            case HudArrangement.Portrait:
            {
                var width = 2f * Margin + CoinsSize.X + Gap + LevelSize.X + Gap + 2f * IconButtonSize + Gap;
                return MathF.Min(canvas.X / MathF.Max(width, ColumnWidth), PortraitHudShare * canvas.Y / (TopBand + BottomBand));
            }
            case HudArrangement.PortraitStacked:
            {
                var width = 2f * Margin + CoinsSize.X + Gap + 2f * IconButtonSize + Gap;
                return MathF.Min(canvas.X / MathF.Max(width, ColumnWidth), PortraitHudShare * canvas.Y / (StackedTopBand + BottomBand));
            }
            default:
                // The board between the columns fills the height.
                return MathF.Min(canvas.Y / ColumnHeight, (canvas.X - boardAspect * canvas.Y) / (2f * ColumnWidth));
        }
    }

    private static HudLayout Build(HudArrangement arrangement, Vector2 canvas, float s)
    {
        var w = canvas.X;
        var h = canvas.Y;
        var m = Margin * s;
        var g = Gap * s;
        var b = IconButtonSize * s;
        var top = TopMargin * s;
        var row = RowHeight * s;
        var coins = new Rect(m, top + (row - CoinsSize.Y * s) * 0.5f, CoinsSize.X * s, CoinsSize.Y * s);
        var settings = new Rect(w - m - b, top, b, b);
        var restart = new Rect(settings.X - g - b, top, b, b);

        if (arrangement == HudArrangement.SideColumns)
        {
            var column = ColumnWidth * s;
            var levelTop = top + row + g;
            var level = Centred(column * 0.5f, levelTop, LevelSize * s);
            var experience = Centred(column * 0.5f, level.Max.Y + g, ExperienceSize * s);
            var meter = Centred(column * 0.5f, experience.Max.Y + g, CleanMeterSize * s);
            var buy = Centred(w - column * 0.5f, h - (BuyBottom + BuySize.Y) * s, BuySize * s);
            return new HudLayout
            {
                Arrangement = arrangement, CanvasSize = canvas, Shrink = s,
                Coins = coins, Level = level, Experience = experience, CleanMeter = meter, Settings = settings, Restart = restart, Buy = buy,
                FreeArea = new Rect(column, 0f, w - 2f * column, h),
            }.WithObjectCard(m);
        }

        var stacked = arrangement == HudArrangement.PortraitStacked;
        Rect levelRect;
        float barsTop;
        if (stacked)
        {
            levelRect = Centred(w * 0.5f, top + row + g, LevelSize * s);
            barsTop = levelRect.Max.Y + g;
        }
        else
        {
            // Centred between the coins and the buttons, as near the middle as that allows.
            var levelWidth = LevelSize.X * s;
            var x = MathF.Max(coins.Max.X + g, MathF.Min(w * 0.5f - levelWidth * 0.5f, restart.X - g - levelWidth));
            levelRect = new Rect(x, top + (row - LevelSize.Y * s) * 0.5f, levelWidth, LevelSize.Y * s);
            barsTop = top + row + g;
        }
        var bar = Centred(w * 0.5f, barsTop, ExperienceSize * s);
        var cleanMeter = Centred(w * 0.5f, bar.Max.Y + g, CleanMeterSize * s);
        var buyRect = Centred(w * 0.5f, h - (BuyBottom + BuySize.Y) * s, BuySize * s);
        var freeTop = cleanMeter.Max.Y + g;
        var freeBottom = buyRect.Y - g;
        return new HudLayout
        {
            Arrangement = arrangement, CanvasSize = canvas, Shrink = s,
            Coins = coins, Level = levelRect, Experience = bar, CleanMeter = cleanMeter, Settings = settings, Restart = restart, Buy = buyRect,
            FreeArea = new Rect(0f, freeTop, w, MathF.Max(0f, freeBottom - freeTop)),
        }.WithObjectCard(m);
    }

    // The card is a reward shown while the board is paused: centred across the free area and below its
    // middle, over the fields rather than the object's finish, and never wider or taller than the area.
    private HudLayout WithObjectCard(float margin)
    {
        var free = FreeArea;
        var fit = MathF.Min((free.Width - 2f * margin) / ObjectCardSize.X, (free.Height - 2f * margin) / ObjectCardSize.Y);
        var scale = MathF.Max(0.1f, MathF.Min(Shrink, fit));
        var size = ObjectCardSize * scale;
        var centreY = MathF.Min(free.Y + free.Height * 0.62f, free.Max.Y - margin - size.Y * 0.5f);
        centreY = MathF.Max(centreY, free.Y + margin + size.Y * 0.5f);
        return this with
        {
            ObjectCardScale = scale,
            ObjectCard = new Rect(free.Center.X - size.X * 0.5f, centreY - size.Y * 0.5f, size.X, size.Y),
        };
    }

    private static Rect Centred(float centreX, float y, Vector2 size) => new(centreX - size.X * 0.5f, y, size.X, size.Y);
}
