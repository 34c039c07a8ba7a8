using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// Reflows a bar of counters and buttons along the top of a screen: where the canvas is at least
/// <see cref="wideWidth"/> across, each piece keeps the place it was built at, in one row; where a large text
/// size makes the canvas narrower, the pieces move to their narrow places (a second row, a column in a corner) so
/// that they keep the player's text size instead of shrinking to fit. Only a canvas too narrow even for the narrow
/// arrangement scales the bar down (its <see cref="FitInParent"/>). The labels over the scene that keep clear of
/// the bar (<see cref="WholeOnScreen"/>) are told how deep the band across the window it takes is now, and keep
/// clear of each piece wherever it stands.
/// </summary>
public sealed class BarLayout : Script
{
    public sealed class Piece
    {
        public required RectTransform rect;
        public Vector2 wide, wideAnchor;
        public Vector2 narrow, narrowAnchor;
        public Vector2 wideSize, narrowSize;
    }

    public readonly List<Piece> pieces = new();
    /// <summary>The least canvas width, in canvas units, that holds the pieces in their wide places.</summary>
    public float wideWidth;
    /// <summary>The least canvas width that holds them in their narrow places; the bar scales down below it.</summary>
    public float narrowWidth;
    /// <summary>The depth of the band across the top the bar takes in each arrangement, in canvas units: none where
    /// the narrow arrangement leaves the middle free.</summary>
    public float wideBand, narrowBand;
    /// <summary>The labels over the scene kept clear of the bar.</summary>
    public readonly List<WholeOnScreen> clearOf = new();

    /// <summary>True while the pieces stand in their narrow places.</summary>
    public bool isNarrow { get; private set; }

    /// <summary>The depth of the band along the top the bar takes now, in canvas units of the bar.</summary>
    public float band => isNarrow ? narrowBand : wideBand;

    bool placed;

    /// <summary>A piece at <paramref name="rect"/>'s place now in the wide arrangement and at <paramref name="narrow"/> in the
    /// narrow one, from the same anchor or from <paramref name="narrowAnchor"/>, at the same size or at <paramref name="narrowSize"/>.</summary>
    public void Add(Component rect, Vector2 narrow, Vector2? narrowAnchor = null, Vector2? narrowSize = null)
    {
        RectTransform rt = rect.GetComponent<RectTransform>()!;
        pieces.Add(new Piece
        {
            rect = rt, wide = rt.anchoredPosition, wideAnchor = rt.anchorMin, wideSize = rt.sizeDelta,
            narrow = narrow, narrowAnchor = narrowAnchor ?? rt.anchorMin, narrowSize = narrowSize ?? rt.sizeDelta,
        });
    }

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    /// <summary>Puts the pieces in the arrangement the canvas's width calls for now.</summary>
    public void Arrange()
    {
        RectTransform? parent = GetComponent<RectTransform>()?.parentRect;
        if (parent == null || parent.size.X <= 0f) return;
        bool narrow = parent.size.X < wideWidth - 0.5f;
        if (placed && narrow == isNarrow) return;
        placed = true;
        isNarrow = narrow;
        for (int i = 0; i < pieces.Count; i++)
        {
            Piece p = pieces[i];
            p.rect.anchorMin = p.rect.anchorMax = narrow ? p.narrowAnchor : p.wideAnchor;
            p.rect.anchoredPosition = narrow ? p.narrow : p.wide;
            p.rect.sizeDelta = narrow ? p.narrowSize : p.wideSize;
        }
        if (GetComponent<FitInParent>() is { } fit)
        {
            fit.minSize = new Vector2(narrow ? narrowWidth : wideWidth, fit.minSize.Y);
            fit.Fit();
        }
        for (int i = 0; i < clearOf.Count; i++)
        {
            WholeOnScreen label = clearOf[i];
            label.margins = new Vector4(label.margins.X, label.margins.Y, label.margins.Z, band);
            if (label.clearOf.Count > 0) continue;
            for (int j = 0; j < pieces.Count; j++) label.clearOf.Add(pieces[j].rect);
        }
    }
}
