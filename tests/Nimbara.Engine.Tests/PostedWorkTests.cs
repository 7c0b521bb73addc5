/*
 * Posts a callback that posts itself again and checks that each new post waits for the next frame,
 * so three frames give three runs and no frame loops forever.
 */
using Nimbara.Engine.Hosting;

namespace Nimbara.Engine.Tests;

public sealed class PostedWorkTests
{
    [Fact]
    public void Work_that_posts_itself_again_runs_once_a_frame_and_the_frame_ends()
    {
        var host = new HeadlessHost();
        var runs = 0;
        void Again() { runs++; host.Runtime.Post(Again); }
        host.Runtime.Post(Again);

        host.RunFrames(3);

        Assert.Equal(3, runs);
    }
}
