/*
 * Sorts shop items into skins and hats; catalog JSON stores the numbers, so keep them fixed.
 */
namespace Brood.Data;

public enum ItemType
{
    Material = 0,
    Hat = 1,
}
