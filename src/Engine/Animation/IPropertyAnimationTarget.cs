namespace Engine.Animation;

/// <summary>
/// A component whose animated values are not plain fields or properties, such as a renderer's
/// material values ("material._Color.r"): clips read and write them by name through this.
/// </summary>
public interface IPropertyAnimationTarget
{
    /// <summary>The current value of an animated property; false when the name is unknown.</summary>
    bool TryGetAnimatedFloat(string property, out float value);

    /// <summary>Writes an animated property; false when the name is unknown.</summary>
    bool TrySetAnimatedFloat(string property, float value);

    /// <summary>Forgets what animation wrote to a property (the player that wrote it was disabled); false when nothing was held.</summary>
    bool DropAnimatedFloat(string property) => false;
}
