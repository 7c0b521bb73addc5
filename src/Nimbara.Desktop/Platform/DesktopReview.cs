using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform;

/// <summary>A desktop has no in-app review sheet: the request answers "not shown" on the next frame, so the game's own prompt logic carries on.</summary>
public sealed class DesktopReview(Action<Action> post) : IReviewService
{
    public void RequestReview(Action<bool> onDone) => post(() => onDone(false));
}
