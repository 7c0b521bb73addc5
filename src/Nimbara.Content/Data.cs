namespace Nimbara;

/// <summary>The common base of the story, episode, scene and character records.</summary>
public abstract class Data
{
    public string ID = "";
}
