/*
 * Carries data across the iOS bridge and has no logic of its own. HostiOSLocationManager and
 * HostiOSToolManager take the parameter records as arguments, and they turn JSON messages into the
 * answer records through GameJson.Parse. A parameter record is filled by its constructor, while an
 * answer record starts empty and has settable properties, so a value the JSON leaves out keeps its
 * default.
 */
namespace Holdem.Native;

/// <summary>
/// These numbers are not the plug-in's status codes, so convert through GetAuthorizationState and
/// never by a cast: status "2" means Denied there, but a cast of 2 would give Agree.
/// </summary>
public enum LocationAuthState
{
    NotDetermined = 0,
    Denied = 1,
    Agree = 2,
}

/// <summary>
/// The members run from the finest fix to the coarsest. HostiOSLocationManager.Setup pairs the last
/// one with a distance of 3000.
/// </summary>
public enum CLLocationAccuracy
{
    kCLLocationAccuracyBestForNavigation = 1,
    kCLLocationAccuracyBest = 2,
    kCLLocationAccuracyNearestTenMeters = 3,
    kCLLocationAccuracyHundredMeters = 4,
    kCLLocationAccuracyKilometer = 5,
    kCLLocationAccuracyThreeKilometers = 6,
}

// ---- records handed to the iOS plug-in ----

public sealed class ApplepayParams(string merchant, string country, string currency, string nameLabel, string amount, string secret)
{
    /// <summary>
    /// In each initializer the right-hand name is the constructor parameter, which hides the field
    /// of the same name there.
    /// </summary>
    public string merchant = merchant, country = country, currency = currency, nameLabel = nameLabel, amount = amount, secret = secret;
}

public sealed class ContactUSParams(string mail, string subject, string body)
{
    public string mail = mail, subject = subject, body = body;
}

public sealed class PaymentSelectedParams(string title, string detail, string card, string cancel)
{
    public string title = title, detail = detail, card = card, cancel = cancel;
}

public sealed class RedeemParams(string sdk, string userId, int debug)
{
    public string sdk = sdk, userId = userId;
    public int debug = debug;
}

public sealed class STPCardParams(string secret, string number, string cvc, int expMonth, int expYear, string currency)
{
    /// <summary>
    /// Four constructor arguments are strings, so two passed in the wrong order still compile; the
    /// field order here also differs from the constructor's.
    /// </summary>
    public string currency = currency, number = number, cvc = cvc, secret = secret;
    public int expMonth = expMonth, expYear = expYear;
}

public sealed class LocationParams(CLLocationAccuracy accuracy, float distance)
{
    public CLLocationAccuracy accuracy = accuracy;
    public float distance = distance;
}

// ---- records the iOS plug-in answers with (JSON) ----

public sealed class CLPlacemark
{
    public string? name { get; set; }
    public string? thoroughfare { get; set; }
    public string? subThoroughfare { get; set; }
    public string? locality { get; set; }
    public string? subLocality { get; set; }
    public string? administrativeArea { get; set; }
    public string? subAdministrativeArea { get; set; }
    public string? postalCode { get; set; }
    public string? ISOcountryCode { get; set; }
    public string? country { get; set; }
    public string? inlandWater { get; set; }
    public string? ocean { get; set; }
    /// <summary>
    /// Both coordinates are text and must be parsed before any arithmetic.
    /// </summary>
    public string? longitude { get; set; }
    public string? latitude { get; set; }
}

public sealed class STPPaymentIntent
{
    public string? stripeId { get; set; }
    public string? clientSecret { get; set; }
    /// <summary>
    /// Stays 0 when the JSON gives no amount, so 0 alone does not prove a zero payment.
    /// </summary>
    public int amount { get; set; }
    public string? currency { get; set; }
    public string? stripeDescription { get; set; }
    public string? receiptEmail { get; set; }
    public string? sourceId { get; set; }
    public string? paymentMethodId { get; set; }
    /// <summary>
    /// Can be null, as can the address inside it; check both levels before reading an address line.
    /// </summary>
    public STPPaymentIntentShippingDetails? shipping { get; set; }
}

public sealed class STPPaymentIntentShippingDetails
{
    public string? name { get; set; }
    public string? carrier { get; set; }
    public string? phone { get; set; }
    public string? trackingNumber { get; set; }
    public STPPaymentIntentShippingDetailsAddress? address { get; set; }
}

public sealed class STPPaymentIntentShippingDetailsAddress
{
    public string? city { get; set; }
    public string? country { get; set; }
    public string? line1 { get; set; }
    public string? line2 { get; set; }
    public string? postalCode { get; set; }
    public string? state { get; set; }
}
