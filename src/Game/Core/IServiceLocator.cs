/*
 * Finds a service by its type and ticks the services; ServiceLocatorBase implements both.
 */
namespace VantorProject;

public interface IServiceLocator
{
    T GetService<T>() where T : class;
    void Update();
}
