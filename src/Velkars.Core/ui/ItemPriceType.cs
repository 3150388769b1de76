/*
 * Names three item price kinds; a field left unset is 0, hence STANDART.
 */
namespace Velkars.UI;

public enum ItemPriceType
{
    STANDART = 0,
    RARE = 1,
    LEGENDARY = 2,
}
