/*
 * Selects a show's route; Linear falls back to a ring when its line is not clear.
 */
namespace Brood.Cameras;

public enum ShowcasePath
{
    Circular = 0,
    Linear = 1,
}
