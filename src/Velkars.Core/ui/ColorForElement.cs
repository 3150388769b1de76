using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>The colour of one rarity.</summary>
public record ColorForElement(ItemPriceType PriceType, Color Color);
