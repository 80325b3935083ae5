namespace Game.View;

/// <summary>The colours and timings of what helps a player see where things go: cursor, drop outline, danger marks, focus, banners.</summary>
public static class AidLook
{
    /// <summary>The keyboard's cursor on a column's top.</summary>
    public static readonly Color CursorColor = new(1.0f, 0.80f, 0.10f);

    /// <summary>The cell a held column lands in.</summary>
    public static readonly Color DropColor = new(0.15f, 0.95f, 0.45f);

    /// <summary>The fill of a floor cell an enemy watches; a little see-through, so the floor's own lines show.</summary>
    public static readonly Color WatchFillColor = new(0.86f, 0.08f, 0.14f, 0.82f);

    /// <summary>The stripes and border over that fill: far lighter than it, so the hatching reads without its hue.</summary>
    public static readonly Color WatchStripeColor = new(1.0f, 0.66f, 0.52f, 0.95f);

    /// <summary>The ring round the focused button block.</summary>
    public static readonly Color FocusColor = new(1.0f, 0.80f, 0.10f);

    public static readonly Color BannerPanel = new(0.10f, 0.12f, 0.18f, 0.86f);
    public static readonly Color BannerText = new(1.0f, 1.0f, 1.0f);
    public static readonly Color BannerClearHeading = new(1.0f, 0.84f, 0.35f);
    public static readonly Color BannerLossHeading = new(1.0f, 0.62f, 0.58f);
    public static readonly Color HintPanel = new(1.0f, 1.0f, 1.0f, 0.88f);
    public static readonly Color HintText = new(0.16f, 0.19f, 0.27f);

    /// <summary>How long the level's name stays after the level opens.</summary>
    public const float EntryBannerSeconds = 2.5f;

    /// <summary>How many times faster than play a skipped wait or fade runs, so it ends within a few frames.</summary>
    public const float SkipTimeScale = 40f;
}
