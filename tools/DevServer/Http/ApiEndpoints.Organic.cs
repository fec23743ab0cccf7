using System.Text.Json.Nodes;

namespace DevServer.Http;

internal static partial class ApiEndpoints
{
    /// <summary>"common/organic": the client's install attribution settles an account whose flag is
    /// not known yet (-1): 1 for an organic install, 0 for a campaign. A known flag stays.</summary>
    private static ApiResult Organic(ApiCall call)
    {
        var me = call.Me;
        int reported = call.Int("is_organic") == 1 ? 1 : 0;
        if (me.IsOrganic == -1)
        {
            me.IsOrganic = reported;
            call.Context.State.Save(me);
        }
        return ApiResult.Ok(new JsonObject { ["is_organic"] = Charges.Organic(call.Context, me) });
    }
}
