/*
 * Registers services under a type, then runs Init, Update and FixedUpdate over them. Add a service
 * before InitServices runs, or it is ticked without having had Init.
 */
namespace VantorProject;

/// <summary>Services by interface, kept in the order they were added; that order is the order of every pass.</summary>
public abstract class ServiceLocatorBase : IServiceLocator
{
    protected readonly OrderedDictionary<Type, IService> Services = new();

    public IReadOnlyList<IService> ServicesInOrder => Services.Values.ToList();

    public virtual T GetService<T>() where T : class
    {
        // Only the exact type given to AddService matches; a service's class is not found by its
        // interface's entry.
        if (Services.TryGetValue(typeof(T), out var service)) return (T)service;
        throw new InvalidOperationException("Service " + typeof(T).FullName + " is not registered!");
    }

    public void AddService<T>(IService service) where T : class
    {
        // Checked on adding, so that the cast in GetService holds.
        if (service is not T) throw new InvalidOperationException("Service " + service + " have not implemented interface: " + typeof(T).FullName);
        // A second service under the same type throws ArgumentException.
        Services.Add(typeof(T), service);
    }

    public void InitServices()
    {
        foreach (var s in Services.Values) s.Init();
    }

    public virtual void Update()
    {
        // A service added during this loop would make the enumeration throw.
        foreach (var s in Services.Values) s.Update();
    }

    public void FixedUpdate()
    {
        foreach (var s in Services.Values) s.FixedUpdate();
    }
}
