namespace Nimbara.Engine.UI;

/// <summary>
/// What a component tells layout groups and fitters about its node's size along an axis (0: width, 1: height).
/// Negative values mean "no opinion". Where several components of a node answer, the highest priority wins.
/// </summary>
public interface ILayoutSource
{
    float Min(int axis);
    float Preferred(int axis);
    float Flexible(int axis);
    int LayoutPriority { get; }
}
