/*
 * Supplies the colours for the duel's card panels, cover and clicked-button sprite.
 */
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table.Duel;

/// <summary>The duel screen's colours.</summary>
public static class DuelArt
{
    public static readonly Color PanelColour = new(0.09f, 0.13f, 0.18f, 0.96f);
    public static readonly Color Outline = TableArt.Gold;
    public static readonly Color Highlight = new(0.98f, 0.78f, 0.25f, 0.28f);
    /// <summary>
    /// Alpha stays 1 so the opponent's panel underneath cannot show through.
    /// </summary>
    public static readonly Color Cover = new(0.16f, 0.2f, 0.27f, 1f);
}
