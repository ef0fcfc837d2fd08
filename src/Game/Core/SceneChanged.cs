/*
 * Handler type of IStateManager.OnSceneChange; it passes nothing about the scene that changed.
 */
namespace VantorProject;

public delegate void SceneChanged();
