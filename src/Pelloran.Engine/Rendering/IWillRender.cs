namespace Pelloran.Engine.Rendering;

/// <summary>A behaviour told, each frame, that a renderer on its object is in the main camera's view.</summary>
public interface IWillRender
{
    /// <summary>Called in the camera slot for each renderer of the object that the main camera sees.</summary>
    void OnWillRenderObject();
}
