/*
 * Each value is an index into the hen's clip and source arrays.
 */
namespace Brood.Characters;

public enum ChickenSound
{
    Run = 0,
    Jump = 1,
    Eat = 2,
    Call = 3,
    Pain = 4,
}
