/*
 * Loads resources by path; in LoaderObject a failed load is logged and gives null, so callers must
 * check.
 */
using TinyGarage.Engine;

namespace Utilites
{
    public interface ILoaderObject
    {
        T? GetObject<T>(string path) where T : class;
        void GetAllImagesInFolder(string folderName, out Dictionary<string, Texture2D> list);
        void GetAllSoundsInFolder(string folderName, out AudioClip?[] list);
    }
}
