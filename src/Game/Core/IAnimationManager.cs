/*
 * Gives code that holds only the interface the concrete AnimationManager, through Get.
 */
namespace VantorProject;

public interface IAnimationManager
{
    AnimationManager Get();
}
