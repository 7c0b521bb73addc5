using Nimbara.StoryKit.Validation;

namespace Nimbara.Server.Operator;

/// <summary>The "validate" command: checks the content folder's stories with the authoring tools' validator.</summary>
internal static class ContentCheck
{
    public static int Run(string contentFolder, IEnumerable<string> storyIds, TextWriter output, TextWriter error) =>
        ValidateCommand.Run([contentFolder, .. storyIds], output, error);
}
