/*
 * Runs a component's OnInstantiated at most once; the flag is set before the call, so a throw is
 * not retried.
 */
namespace TinyGarage.Engine;

internal static class ComponentExtensions
{
    public static void OnInstantiatedSafe(this Component c, Scene scene)
    {
        if (c.InstantiatedCalled) return;
        c.InstantiatedCalled = true;
        scene.Invoke(c, static x => x.OnInstantiated());
    }
}
