namespace Platform.Core;

public abstract partial class Behaviour
{
    /// <summary>An animator on this entity is in its inverse-kinematics pass for a layer: set the goals here.</summary>
    protected virtual void OnAnimatorIK(int layerIndex) { }

    internal void CallOnAnimatorIK(int layerIndex) => OnAnimatorIK(layerIndex);
}
