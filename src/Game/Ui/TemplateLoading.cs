using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Loads a template by path through the loader service: the template convention of every page and popup.</summary>
public static class TemplateLoading
{
    public static Template? GetResources(string path) => AppManager.LoaderObject.GetObject<Template>(path);

    /// <summary>Makes an instance under a parent keeping the template's local layout; a missing or broken template is an
    /// error naming its file and the place in it.</summary>
    public static Transform Place(Template? template, Transform parent, string path)
    {
        if (template == null) throw new InvalidOperationException(WhyMissing(path));
        return World.Instantiate(template, parent).Transform;
    }

    /// <summary>Why a template is not there: the loader's error with file and place, or that there is no such file.</summary>
    public static string WhyMissing(string path) =>
        (AppManager.LoaderObject as Utilites.LoaderObject)?.FailureOf(path) is { } failure
            ? $"the template \"{path}\" is broken: {failure}"
            : $"the template \"{path}\" does not exist (Resources/{path}.json)";
}
