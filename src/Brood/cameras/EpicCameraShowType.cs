/*
 * Names two kinds of camera show; Circular, being zero, is the default.
 */
namespace Brood.Cameras;

public enum EpicCameraShowType
{
    Circular = 0,
    Linear = 1,
}
