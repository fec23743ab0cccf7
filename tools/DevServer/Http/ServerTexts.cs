using System.Globalization;
using System.Text.RegularExpressions;

namespace DevServer.Http;

/// <summary>
/// The server's texts for the player (refusals, notices) in the request's language: the client
/// sends "Accept-Language" ("en" or "pt-BR"); Portuguese for "pt…", English otherwise. Texts are
/// written in English where they are made and looked up here; one the table does not hold (a
/// technical refusal that only a faulty client meets) stays English.
/// </summary>
public static class ServerTexts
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
        // the cash-out form's fields, checked here only (the client sends what the player typed)
        ["bad name"] = "nome inválido",
        ["bad CPF"] = "CPF inválido",
        ["bad key"] = "chave inválida",
        ["bad phone key"] = "chave de telefone inválida",
        ["bad email key"] = "chave de e-mail inválida",
        ["bad evp key"] = "chave aleatória inválida",
        ["the CPF key differs from the CPF"] = "a chave CPF é diferente do CPF",
        // profile: head and name
        ["Choose one of the 22 heads"] = "Escolha uma das 22 fotos",
        ["Please enter a name"] = "Digite um nome",
        ["The name can be changed only once"] = "O nome só pode ser trocado uma vez",
        // shop and payments
        ["Purchases are not open for this account"] = "As compras não estão abertas para esta conta",
        ["This offer is not sold"] = "Esta oferta não está à venda",
        ["This payment method is not available"] = "Este meio de pagamento não está disponível",
        ["This offer is for a first purchase only"] = "Esta oferta é só para a primeira compra",
        ["No such order"] = "Pedido não encontrado",
        ["Full name"] = "Nome completo",
        ["The daily bonus comes with a first purchase"] = "O bônus diário vem com a primeira compra",
        ["Today's bonus was already received"] = "O bônus de hoje já foi recebido",
        // relief, wheel, collection, videos, guide
        ["Relief is for players who ran out of chips"] = "A ajuda é para jogadores que ficaram sem fichas",
        ["No relief is left today"] = "Não há mais ajuda hoje",
        ["Not enough chips for a spin"] = "Fichas insuficientes para girar",
        ["Collect all ten hands before spinning the collection wheel"] = "Colecione as dez mãos antes de girar a roleta da coleção",
        ["No more videos today, come back tomorrow"] = "Não há mais vídeos hoje, volte amanhã",
        ["The guide is not at that step"] = "O guia não está nesse passo",
        // the stakes groups of the hall's rooms
        ["Novice"] = "Iniciante",
        ["Advanced"] = "Avançado",
        ["Master"] = "Mestre",
        ["Gold"] = "Ouro",
        // mail and the daily sign-in
        ["This mail does not exist"] = "Esta mensagem não existe",
        ["You have signed in today already; come back tomorrow"] = "Você já fez o check-in hoje; volte amanhã",
    };

    /// <summary>Texts with a part that changes (a number, a word, a field's name): the pattern and
    /// its Portuguese, whose {0}, {1}… are the pattern's groups (each looked up in the table too).</summary>
    private static readonly (Regex Pattern, string Portuguese)[] Shaped =
    [
        (new Regex(@"^Too many wrong passwords: try again in (\d+) minutes$"), "Senha errada vezes demais: tente novamente em {0} minutos"),
        (new Regex(@"^A name has at most (\d+) characters$"), "Um nome tem no máximo {0} caracteres"),
        (new Regex("^A name cannot contain \"(.+)\"$"), "Um nome não pode conter \"{0}\""),
        (new Regex(@"^Please fill in: (.+)$"), "Preencha: {0}"),
        (new Regex(@"^(?!field ')(.+) is too long$"), "{0} é longo demais"),
        // a room: its stakes group and its blinds ("Novice 50/100")
        (new Regex(@"^(\w+) ([\d.]+K?/[\d.]+K?)$"), "{0} {1}"),
    ];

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
        foreach (var (pattern, portuguese) in Shaped)
        {
            var m = pattern.Match(message);
            if (!m.Success) continue;
            var parts = m.Groups.Cast<Group>().Skip(1).Select(g => (object)(Portuguese.GetValueOrDefault(g.Value) ?? g.Value)).ToArray();
            return string.Format(CultureInfo.InvariantCulture, portuguese, parts);
        }
        return message;
    }
}
