using System.Text.RegularExpressions;

namespace DevServer.Http;

/// <summary>
/// The server's texts for the player (refusals, notices) in the request's language: the client
/// sends "Accept-Language" ("en" or "pt-BR"); Portuguese for "pt…", English otherwise. Texts are
/// written in English where they are made and looked up here; one the table does not hold (a
/// technical refusal that only a faulty client meets) stays English.
/// </summary>
public static partial class ServerTexts
{
    private static readonly Dictionary<string, string> Portuguese = new(StringComparer.Ordinal)
    {
        ["This phone number is already registered"] = "Este número de telefone já está cadastrado",
        ["Please verify the phone number first"] = "Confirme o número de telefone primeiro",
        ["No account with this phone number"] = "Não há conta com este número de telefone",
        ["Your login has expired, please log in again"] = "Seu login expirou, entre novamente",
        ["You are still playing at another table"] = "Você ainda está jogando em outra mesa",
        ["Wrong request method"] = "Método de pedido errado",
        ["Wrong phone number or password"] = "Número de telefone ou senha incorretos",
        ["Wrong or expired verification code"] = "Código de verificação incorreto ou expirado",
        ["Unknown endpoint"] = "Endereço desconhecido",
        ["Too many new guests from this address, please try again later"] = "Convidados novos demais deste endereço, tente novamente mais tarde",
        ["Too many logins from this address, please try again later"] = "Logins demais deste endereço, tente novamente mais tarde",
        ["Too many codes asked for, please try again later"] = "Códigos pedidos demais, tente novamente mais tarde",
        ["This room does not exist"] = "Esta sala não existe",
        ["The reward was already claimed"] = "A recompensa já foi resgatada",
        ["Server busy, please try again"] = "Servidor ocupado, tente novamente",
        ["Please log in"] = "Entre na sua conta",
        ["Not enough money to enter this room"] = "Dinheiro insuficiente para entrar nesta sala",
        ["Not enough chips to enter this room"] = "Fichas insuficientes para entrar nesta sala",
        ["This mail does not exist"] = "Esta mensagem não existe",
        ["You have signed in today already; come back tomorrow"] = "Você já fez o check-in hoje; volte amanhã",
        ["Missing signature"] = "Assinatura ausente",
        ["Bad signature"] = "Assinatura inválida",
        ["You have already entered a friend's invite code"] = "Você já usou o código de convite de um amigo",
        ["This invite code does not exist"] = "Este código de convite não existe",
        ["You cannot enter your own invite code"] = "Você não pode usar o seu próprio código de convite",
        ["There is no invitation reward to claim"] = "Não há recompensa por convite para resgatar",
        ["The amount must be more than 0"] = "O valor deve ser maior que 0",
        ["The amount is not a multiple of the smallest cash-out"] = "O valor não é múltiplo do saque mínimo",
        ["The amount is below the smallest cash-out"] = "O valor está abaixo do saque mínimo",
        ["The amount is above the largest cash-out"] = "O valor está acima do saque máximo",
        ["Your balance is not enough for this amount"] = "Seu saldo não é suficiente para este valor",
        ["You have not played enough in VIP rooms to cash out this amount"] = "Você ainda não jogou o suficiente nas salas VIP para sacar este valor",
        ["the request's time is too far from the server's clock: check the device's date and time"] =
            "a hora do pedido está longe demais do relógio do servidor: confira a data e a hora do dispositivo",
    };

    [GeneratedRegex(@"^Too many wrong passwords: try again in (\d+) minutes$")]
    private static partial Regex PasswordLock();

    /// <summary>Whether the request asks for Portuguese (its first language tag starts with "pt").</summary>
    public static bool WantsPortuguese(string? acceptLanguage)
    {
        var first = (acceptLanguage ?? "").Split(',')[0].Split(';')[0].Trim();
        return first.StartsWith("pt", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The text in the request's language.</summary>
    public static string For(string? message, string? acceptLanguage)
    {
        message ??= "";
        if (message.Length == 0 || !WantsPortuguese(acceptLanguage)) return message;
        if (Portuguese.TryGetValue(message, out var pt)) return pt;
        var m = PasswordLock().Match(message);
        if (m.Success) return $"Senha errada vezes demais: tente novamente em {m.Groups[1].Value} minutos";
        return message;
    }
}
