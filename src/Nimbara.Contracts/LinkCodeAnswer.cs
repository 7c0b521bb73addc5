namespace Nimbara.APIData;

/// <summary>Answer of "linkCode": the code to type on the other device, and how many seconds it stays valid.</summary>
public partial class LinkCodeAnswer
{
    public string status = "";
    public string code = "";
    public int expires_in;
}
