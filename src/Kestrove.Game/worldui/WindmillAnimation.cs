using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;


namespace Kestrove.Game.worldui;

/// <summary>Starts the sails of a windmill turning from the start of their clip when the scene begins.</summary>
public class WindmillAnimation : Behaviour
{
    public Animation? anim;

    protected override void OnFirstFrame()
    {
        anim = SceneObject.GetComponent<Animation>();
        Log.Debug("windmill animation: " + (anim?.ToString() ?? "none"));
        if (anim == null)
        {
            Log.Warning("windmill \"" + SceneObject.Name + "\" has no animation to play");
            return;
        }
        anim.Stop();
        anim.Play();
    }
}
