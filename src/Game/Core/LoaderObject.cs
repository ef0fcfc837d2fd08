using TinyGarage.Engine;
using VantorProject;

namespace Utilites
{
    /// <summary>Loads resources by path; a broken resource is reported in the log and gives nothing.</summary>
    public class LoaderObject : ILoaderObject, IService
    {
        private readonly Dictionary<string, string> _failures = new();

        public T? GetObject<T>(string path) where T : class
        {
            try
            {
                return World.Resources.Load<T>(path);
            }
            catch (Exception e) when (e is ResourceException or IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
            {
                _failures[path] = e.Message;
                World.Scene.Log.Error($"Could not load \"{path}\": {e.Message}");
                return null;
            }
        }

        /// <summary>Why the resource at a path could not be loaded (its file and place), or null if it never failed.</summary>
        public string? FailureOf(string path) => _failures.GetValueOrDefault(path);

        public void GetAllImagesInFolder(string folderName, out Dictionary<string, Texture2D> list)
        {
            list = new Dictionary<string, Texture2D>();
            foreach (var path in World.Resources.ListFolder(folderName.TrimEnd('/') + "/Image", ".svg"))
            {
                var texture = GetObject<Texture2D>(path);
                if (texture == null) continue;
                var name = path[(path.LastIndexOf('/') + 1)..];
                try
                {
                    list.Add(name, texture);
                }
                catch (ArgumentException e)
                {
                    World.Scene.Log.Warning(e.Message);
                }
            }
        }

        /// <summary>Every clip of the folder in file-name order; a broken clip keeps its place as silence.</summary>
        public void GetAllSoundsInFolder(string folderName, out AudioClip?[] list)
        {
            list = World.Resources.ListFolder(folderName, ".wav").Select(p => GetObject<AudioClip>(p)).ToArray();
        }

        public void Init() { }
        public void Update() { }
        public void FixedUpdate() { }
    }
}
