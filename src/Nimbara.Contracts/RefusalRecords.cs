namespace Nimbara.APIData;

/// <summary>
/// Answer of a refused "updateGems" (HTTP 400 or 409): why, and the balances the backend holds, so the game can
/// put its mirror right instead of sending the same report again.
/// </summary>
public partial class AmountRefusal
{
    public string status = "error";
    public string message = "";
    [System.Text.Json.Serialization.JsonConverter(typeof(ClampedBalanceConverter))]
    public int g;
    [System.Text.Json.Serialization.JsonConverter(typeof(ClampedBalanceConverter))]
    public int k;
}
