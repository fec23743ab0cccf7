using System.Text.Json.Nodes;

namespace DevServer.Http;

/// <summary>
/// The first-purchase guide: a purchase begins it (step 1, enter a VIP room); the client moves it on
/// with "user/charge_guide_step" (2 after a VIP room, 3 after the cash-out button), one step at a time,
/// and the hall hears "guide" with the new step.
/// </summary>
internal static class GuideSteps
{
    public enum Step { NotFinishFirstCharge = 0, GuidingEnterVIPRoom = 1, GuidedVIPRoom = 2, GuidedWithdraw = 3, FinishSpecialOfferCharge = 4 }

    public static ApiResult Post(ApiCall call)
    {
        var me = call.Me;
        int step = call.Int("guide_step");
        if (step < 0 || step > (int)Step.FinishSpecialOfferCharge) throw new ApiParamException("no such guide step");
        if (step == me.ChargeGuideStep) return ApiResult.Ok(new JsonObject { ["charge_step"] = step });
        if (step != me.ChargeGuideStep + 1 || me.ChargeGuideStep == (int)Step.NotFinishFirstCharge)
            return ApiResult.Fail(ApiCodes.ParamsError, "The guide is not at that step");
        me.ChargeGuideStep = step;
        call.Context.State.Save(me);
        call.Context.Hall.Push(me.UserId, "guide", new JsonObject { ["charge_step"] = step });
        return ApiResult.Ok(new JsonObject { ["charge_step"] = step });
    }
}
