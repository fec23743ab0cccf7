/*
 * Gives UI code null-tolerant access to the object tree, and adds loading, formatting and
 * conversion helpers. The look-ups return null on a miss and the setters ignore null, so the two
 * can be chained; many setters also compare first and write only a changed value. Pictures arrive
 * through callbacks that run after loading, so those check that the target is still alive before
 * touching it. The text builder and the four-byte scratch array are static and reused between
 * calls, which is why calls must not overlap on several threads.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// The broad UI toolbox: child look-ups, guarded setters, the grey material, atlas and texture
/// loading, time formats and small byte and text conversions. Frame thread only.
/// </summary>
public static class UIUtil
{
    public const int SECONDS = 60;
    public const int MINUTES = 60;
    public const int HOURS = 3600;

    /// <summary>
    /// Created on first use and then kept. Whoever borrows it clears it first, as PrintBytes does,
    /// and must finish with it before another helper needs it.
    /// </summary>
    private static StringBuilder? _sbCache;
    public static readonly UTF8Encoding UTF8Encoding = new(false);
    /// <summary>
    /// Scratch space for E3, overwritten by each call; nothing may rely on its content afterwards.
    /// </summary>
    private static readonly byte[] _converArr = new byte[4];
    /// <summary>
    /// One mask byte for each byte of the value, lowest first. A value masked with these bytes can
    /// be restored only with the same ones, so changing them makes values already masked
    /// unreadable.
    /// </summary>
    private static readonly byte[] _g = { 0x5A, 0xC3, 0x1E, 0x97 };
    /// <summary>
    /// The Unix epoch with no time zone kind. Subtracting dates ignores the kind, so
    /// CaculateTimeStamp counts from the clock reading it is given and converts no zone.
    /// </summary>
    private static readonly DateTime _startDateTime = new(1970, 1, 1, 0, 0, 0);
    private static readonly int[] _signArr = { 1, -1 };
    private static readonly float[] _defaultFloatArr = Array.Empty<float>();

    /// <summary>The shared text builder (capacity 300) of the text-building helpers.</summary>
    internal static StringBuilder SbCache => _sbCache ??= new StringBuilder(300);

    // ---- grey ----------------------------------------------------------------------------------

    /// <summary>The grey material pictures of disabled controls are drawn with.</summary>
    public static Material Gry => Material.Grey;

    /// <summary>The image on <paramref name="tar"/> gets the grey material, or none.</summary>
    public static void GrayImage(Transform? tar, bool gray)
    {
        var img = tar?.GetComponent<Image>();
        if (img == null) return;
        img.material = gray ? Gry : null;
    }

    public static void GrayImage(GameObject? tar, bool gray) => GrayImage(tar?.transform, gray);

    /// <summary>Greys the image and makes its click listener refuse clicks (its sound still plays).</summary>
    public static void GrayButton(Transform? tar, bool gray)
    {
        if (tar == null) return;
        GrayImage(tar, gray);
        // The listener is fetched for the object even when it has no image, so clicks are refused
        // or allowed independently of the greying.
        UUIEventListener.Get(tar.gameObject).CanClick = !gray;
    }

    public static void GrayButton(GameObject? tar, bool gray) => GrayButton(tar?.transform, gray);

    /// <summary>The graphic on the component gets the grey material or none, then every child, last first.</summary>
    public static void SetGrey<T>(T? component, bool grey) where T : Component
    {
        // A destroyed component can still be a non-null reference, so being alive is tested
        // separately.
        if (component == null || !EngineObject.Alive(component)) return;
        SetGreyTree(component.transform, grey);
    }

    private static void SetGreyTree(Transform t, bool grey)
    {
        var g = t.GetComponent<Graphic>();
        // An object without a graphic is passed over, but its children are still visited.
        // Ungreying sets the material to null, so a custom material that was there before is not
        // brought back.
        if (g != null) g.material = grey ? Gry : null;
        for (int i = t.childCount - 1; i >= 0; i--) SetGreyTree(t.GetChild(i), grey);
    }

    public static void SetButtonEnable(Button? btn, bool enable)
    {
        if (btn == null) return;
        // Greying is the opposite of enable and covers everything below the button, labels and
        // icons included.
        SetGrey(btn, !enable);
        btn.interactable = enable;
    }

    // ---- atlases and textures ------------------------------------------------------------------

    /// <summary>Loads an atlas bundle and runs the callback when it arrived; nothing for an empty name.</summary>
    public static void LoadAtlas(string? atlas, Action? callback)
    {
        if (string.IsNullOrEmpty(atlas)) return;
        AtlasMgr.LoadAtlas(atlas, _ => callback?.Invoke());
    }

    /// <summary>Loads the bundle at <paramref name="atlas"/> (no prefix) and sets its sprite at native size.</summary>
    public static void SetSpriteNativeSize(string? atlas, Image? img, string? spriteName)
    {
        if (string.IsNullOrEmpty(atlas) || img == null || string.IsNullOrEmpty(spriteName)) return;
        Assetbundle.ResourceManager.Instance.LoadAsync(atlas, (_, info) =>
        {
            var s = info.Require<AtlasSprites>(img)?.GetSprite(spriteName);
            // The image may have been destroyed while the bundle was loading. A sprite the atlas
            // lacks leaves the current picture in place, whereas UIEx.SetSprite empties the image.
            if (s == null || !EngineObject.Alive(img)) return;
            img.sprite = s;
            img.SetNativeSize();
        }, (p, code) => Debug.LogError($"atlas bundle \"{p}\" failed to load ({code})"));
    }

    /// <summary>
    /// Common loader of the texture setters. done runs only when a texture was obtained; a failed
    /// load is logged and the target keeps what it shows. Callers test inside done that their image
    /// is alive, because this method does not.
    /// </summary>
    private static void LoadTexture(string? path, object user, Action<Texture2D> done)
    {
        if (string.IsNullOrEmpty(path)) return;
        Assetbundle.ResourceManager.Instance.LoadAsync(path, (_, info) =>
        {
            var t = info.Require<Texture2D>(user);
            if (t != null) done(t);
        }, (p, code) => Debug.LogError($"picture bundle \"{p}\" failed to load ({code})"));
    }

    public static void SetTexture(RawImage? img, string? path)
    {
        if (img == null) return;
        LoadTexture(path, img, t => { if (EngineObject.Alive(img)) img.texture = t; });
    }

    public static void SetTextureNativeSize(RawImage? img, string? path)
    {
        if (img == null) return;
        LoadTexture(path, img, t =>
        {
            if (!EngineObject.Alive(img)) return;
            img.texture = t;
            img.SetNativeSize();
        });
    }

    public static void SetTexture(Image? img, string? path)
    {
        if (img == null) return;
        LoadTexture(path, img, t =>
        {
            // An Image draws sprites, not textures, so the texture is wrapped in a new sprite
            // whose rectangle covers all of it.
            if (EngineObject.Alive(img)) img.sprite = new Sprite(t, new Rect(0, 0, t.width, t.height), default, new Vector2(0.5f, 0.5f), t.name);
        });
    }

    // ---- look-ups ------------------------------------------------------------------------------

    /// <summary>The child at path <paramref name="name"/>; a miss is logged.</summary>
    public static Transform? FindChild(Transform? parent, string name)
    {
        // A null parent gives null without a log entry; only a miss below an existing parent is
        // reported.
        if (parent == null) return null;
        var t = parent.Find(name);
        if (t == null) LogUtils.Log(string.Format("FindChild failed parent is {0}, child name is {1}", parent.name, name));
        return t;
    }

    public static Transform? FindChild(GameObject? parent, string name)
    {
        if (parent == null) return null;
        var t = parent.transform.Find(name);
        // Logs the miss as an error, where the Transform overload writes a plain log entry.
        if (t == null) LogUtils.LogError(string.Format("FindChild failed parent is {0}, child name is {1}", parent.name, name));
        return t;
    }

    /// <summary>
    /// Null has two causes: the child is missing, which is logged, or it has no T, which is not.
    /// </summary>
    public static T? FindChild<T>(Transform? parent, string childName) where T : class => FindChild(parent, childName)?.GetComponent<T>();

    public static T? FindChild<T>(Component? parent, string childName) where T : class => FindChild(parent?.transform, childName)?.GetComponent<T>();

    /// <summary><paramref name="tran"/> itself when its name matches, else the first match depth first.</summary>
    public static Transform? FindChildRecursion(Transform? tran, string childName)
    {
        if (tran == null) return null;
        // A match ends the descent, so a parent wins over a descendant of the same name, and an
        // earlier branch wins over a later one even when its match lies deeper.
        if (tran.name == childName) return tran;
        for (int i = 0; i < tran.childCount; i++)
        {
            var r = FindChildRecursion(tran.GetChild(i), childName);
            if (r != null) return r;
        }
        return null;
    }

    public static T? GetComponent<T>(GameObject? go) where T : class => go?.GetComponent<T>();
    public static T? GetComponent<T>(Transform? t) where T : class => t?.GetComponent<T>();
    public static T? GetComponentInChild<T>(Transform? t) where T : class => t?.GetComponentInChildren<T>();
    public static T[] GetComponentsInChildren<T>(GameObject? go) where T : class => go?.GetComponentsInChildren<T>() ?? Array.Empty<T>();
    public static T[] GetComponentsInChildren<T>(Transform? t) where T : class => t?.GetComponentsInChildren<T>(true) ?? Array.Empty<T>();
    public static T? GetOrAddComponent<T>(GameObject? go) where T : Component, new() => go?.GetOrAddComponent<T>();
    public static T? GetOrAddComponent<T>(Transform? t) where T : Component, new() => t?.gameObject.GetOrAddComponent<T>();

    // ---- guarded setters -----------------------------------------------------------------------

    public static void SetActive(GameObject? go, bool active)
    {
        // Compares the object's own flag, not whether it is visible: an object switched on below
        // an inactive parent already counts as active here.
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }

    public static void SetActive(Component? c, bool active) => SetActive(c?.gameObject, active);

    public static Transform? SetActive(Transform? parent, string childName, bool active)
    {
        // The child is returned even when its state did not change, so the caller can go on using
        // it; null means it was not found.
        var t = FindChild(parent, childName);
        SetActive(t?.gameObject, active);
        return t;
    }

    public static void SetBehaviourEnable(Behaviour? b, bool enable)
    {
        if (b != null && b.enabled != enable) b.enabled = enable;
    }

    public static Button? AddButtonClickEventListener(Transform? parent, string childName, Action? callback, bool clear = true)
    {
        var btn = FindChild<Button>(parent, childName);
        // A missing child is thus reported twice, by FindChild and here; a child that exists
        // without a Button is reported only here.
        if (btn == null) LogUtils.LogError("Can not find button " + childName);
        return AddButtonClickEventListener(btn, callback, clear);
    }

    public static Button? AddButtonClickEventListener(Button? btn, Action? callback, bool clear = true)
    {
        if (btn == null) return null;
        // Clearing before adding leaves one handler however often the same button is bound. With
        // clear false the handlers pile up and each runs per click. A null callback with clear
        // true just unbinds.
        if (clear) btn.onClick.RemoveAllListeners();
        if (callback != null) btn.onClick.AddListener(callback);
        return btn;
    }

    public static Slider? AddSliderValueChange(Transform? parent, string childName, Action<float>? callback, bool clear = true)
    {
        var s = FindChild<Slider>(parent, childName);
        // Unlike the button version, a child without a Slider is not logged.
        if (s == null) return null;
        if (clear) s.onValueChanged.RemoveAllListeners();
        if (callback != null) s.onValueChanged.AddListener(callback);
        return s;
    }

    public static void SetText(Text? text, string? str)
    {
        // Null is treated as empty text on both sides of the comparison, so null on an already
        // empty text writes nothing.
        if (text != null && text.text != (str ?? "")) text.text = str ?? "";
    }

    public static void SetText(Text? text, int value) => SetText(text, value.ToString(CultureInfo.InvariantCulture));

    public static void SetText(Transform? parent, string ctrlName, string? text) => SetText(FindChild<Text>(parent, ctrlName), text);

    public static void SetTextWithColor(Text? text, string? str, Color color)
    {
        if (text == null) return;
        SetText(text, str);
        if (text.color != color) text.color = color;
    }

    public static void SetTextWithColor(Text? text, int value, Color color) => SetTextWithColor(text, value.ToString(CultureInfo.InvariantCulture), color);

    public static void SetTextWithColor(Transform? parent, string ctrlName, string? str, Color color) =>
        SetTextWithColor(FindChild<Text>(parent, ctrlName), str, color);

    public static void SetColor(Transform? parent, string ctrlName, Color color)
    {
        var g = FindChild<Graphic>(parent, ctrlName);
        if (g != null && g.color != color) g.color = color;
    }

    public static void SetObjectLayer(GameObject? obj, int layer, bool recursive)
    {
        if (obj == null) return;
        if (obj.layer != layer) obj.layer = layer;
        // The children are visited even when this object already had the layer, since theirs may
        // differ.
        if (recursive) foreach (var c in obj.transform.Children) SetObjectLayer(c.gameObject, layer, true);
    }

    public static void SetObjectTag(GameObject? obj, string tag, bool recursive)
    {
        if (obj == null) return;
        if (obj.tag != tag) obj.tag = tag;
        if (recursive) foreach (var c in obj.transform.Children) SetObjectTag(c.gameObject, tag, true);
    }

    // ---- files and bytes -----------------------------------------------------------------------

    public static void CreateDirectory(string dirPath)
    {
        if (!Directory.Exists(dirPath)) Directory.CreateDirectory(dirPath);
    }

    public static void DeleteDirectory(string dirPath)
    {
        // Deletes the directory with all its content; a missing directory is no error.
        if (Directory.Exists(dirPath)) Directory.Delete(dirPath, true);
    }

    /// <summary>h = 2608351; for each UTF-16 unit c: h = (h * 1661117) XOR (c AND 255), unsigned 32-bit.</summary>
    public static uint Path2Hash(string? path)
    {
        uint h = 2608351;
        if (string.IsNullOrEmpty(path)) return h;
        // Null and empty give the start value. Multiplication wraps at 32 bits: for "a" (97) the
        // wrapped product is 3449153699, and the XOR makes it 3449153730. Only the low byte of a
        // character counts, so characters 256 apart hash alike.
        foreach (var c in path) h = unchecked(h * 1661117u) ^ (uint)(c & 255);
        return h;
    }

    public static void PrintBytes(byte[]? buff, int length)
    {
        if (buff == null) return;
        var sb = SbCache.Clear();
        // length is capped at the array's size, so too large a value prints the whole array.
        for (int i = 0; i < Math.Min(length, buff.Length); i++) sb.Append(buff[i]).Append(' ');
        LogUtils.Log(sb.ToString());
        sb.Clear();
    }

    /// <summary>A keyed running-sum scramble in place.</summary>
    public static void E1(byte[] data, int length, byte[] token)
    {
        if (length <= 0) return;
        if (token == null || token.Length == 0) throw new ArgumentException("the token must not be empty", nameof(token));
        int s = 0;
        for (int i = 0; i < length; i++)
        {
            // Each result byte is the sum so far, so it depends on all bytes before it. With token
            // 3, the data 1, 2 becomes 2, 3: 1 XOR 3 is 2, then 2 plus (2 XOR 3) is 3. length must
            // not exceed the data, and D1 needs the same length start and token.
            s = (s + (data[i] ^ token[i % token.Length])) & 255;
            data[i] = (byte)s;
        }
    }

    /// <summary>Undoes <see cref="E1"/>.</summary>
    public static void D1(byte[] data, int length, byte[] token)
    {
        if (length <= 0) return;
        if (token == null || token.Length == 0) throw new ArgumentException("the token must not be empty", nameof(token));
        int p = 0;
        for (int i = 0; i < length; i++)
        {
            // The scrambled byte is saved before being overwritten because the next step subtracts
            // it. With token 3, 2, 3 goes back to 1, 2: (2 - 0) XOR 3 is 1, and (3 - 2) XOR 3 is
            // 2.
            int c = data[i];
            data[i] = (byte)(((c - p) & 255) ^ token[i % token.Length]);
            p = c;
        }
    }

    /// <summary>The lower-case hex MD5 of a file's content after its first <paramref name="offset"/> bytes; empty when it does not exist.</summary>
    public static string FileToMd5(string filePath, long offset)
    {
        if (!File.Exists(filePath)) return "";
        using var fs = File.OpenRead(filePath);
        // Hashing starts at the stream's position. An offset beyond the end is cut to the file's
        // length and gives the MD5 of no data; zero or a negative offset hashes the whole file.
        if (offset > 0) fs.Seek(Math.Min(offset, fs.Length), SeekOrigin.Begin);
        return Convert.ToHexStringLower(MD5.HashData(fs));
    }

    public static string ConverBytesToString(byte[] buffer, int length)
    {
        var sb = new StringBuilder(length);
        // Each byte becomes the character with the same code, 0 to 255, with no UTF-8 decoding.
        // The buffer must hold at least length bytes.
        for (int i = 0; i < length; i++) sb.Append((char)buffer[i]);
        return sb.ToString();
    }

    public static int ConvertStringToBytes(string str, byte[] buffer)
    {
        // Keeps the low byte of each character, so only codes up to 255 survive the way back
        // through ConverBytesToString. The buffer needs room for the whole string; the return
        // value is the number of bytes written.
        for (int i = 0; i < str.Length; i++) buffer[i] = (byte)(str[i] & 255);
        return str.Length;
    }

    public static float RandomRange(IReadOnlyList<float>? data)
    {
        if (data == null || data.Count == 0) return 0;
        // A single entry is the far end of a range from 0: {5} gives a value between 0 and 5, {2,
        // 5} one between 2 and 5. Entries after the second are ignored.
        float a = data.Count == 1 ? 0 : data[0], b = data.Count == 1 ? data[0] : data[1];
        return a + (float)Random.Shared.NextDouble() * (b - a);
    }

    public static void I2B(int s, byte[] result)
    {
        // Lowest byte first whatever the machine: 0x01020304 is stored as 4, 3, 2, 1. B2I reads
        // the same order, so the two must change together.
        result[0] = (byte)s; result[1] = (byte)(s >> 8); result[2] = (byte)(s >> 16); result[3] = (byte)(s >> 24);
    }

    public static int B2I(byte[] s) => s[0] | s[1] << 8 | s[2] << 16 | s[3] << 24;

    /// <summary>The masked form of a value (each byte XOR the fixed mask); <see cref="D3"/> undoes it.</summary>
    public static int E3(int value)
    {
        I2B(value, _converArr);
        for (int i = 0; i < 4; i++) _converArr[i] ^= _g[i];
        return B2I(_converArr);
    }

    /// <summary>
    /// XOR with the same mask twice restores the value, so masking and unmasking are one operation.
    /// </summary>
    public static int D3(int value) => E3(value);

    // ---- time ----------------------------------------------------------------------------------

    public static long CaculateTimeStamp(DateTime dateTime) =>
        (long)Math.Round((dateTime - _startDateTime).TotalSeconds, MidpointRounding.ToEven);

    public static DateTime TimeStampToDateTime(double time) => _startDateTime.AddSeconds(time);

    public static string GetRandomString(int length, bool useNum, bool useLow, bool useUpp, bool useSpe, string? custom) => "";

    /// <summary>
    /// ToUniversalTime takes a time of unspecified kind as local, so such a time is shifted by the
    /// local offset before the Z is added.
    /// </summary>
    public static string DateTimeToIsoTime(DateTime time) =>
        time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>
    /// Hours are not wrapped into days: 3725 gives "01:02:05" and 90000 gives "25:00:00".
    /// </summary>
    public static string FormatTime(long time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", time / HOURS, time % HOURS / SECONDS, time % SECONDS);

    /// <summary>
    /// Whole hours are dropped, so 3725 gives "02:05".
    /// </summary>
    public static string FormatTimeToMinutes(long time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", time % HOURS / SECONDS, time % SECONDS);

    /// <summary>
    /// The hour part appears from exactly one hour on: 3599 gives "59:59" and 3600 gives
    /// "01:00:00".
    /// </summary>
    public static string FormatTimeCheckHour(long time) => time < HOURS
        ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", time / SECONDS, time % SECONDS)
        : FormatTime(time);

    // ---- texts and lists -----------------------------------------------------------------------

    /// <summary>A one-level object of text pairs in the map's order, written as they are.</summary>
    public static string DictionaryToJson(IEnumerable<KeyValuePair<string, string>>? dict)
    {
        if (dict == null) return "";
        var sb = new StringBuilder("{");
        foreach (var (k, v) in dict) sb.Append('"').Append(k).Append("\":\"").Append(v).Append("\",");
        // Every pair ends with a comma, and the last one is overwritten by the closing brace. With
        // no pairs the text is still just the opening brace, so one is appended and the result is
        // "{}".
        if (sb[^1] == ',') sb[^1] = '}';
        else sb.Append('}');
        return sb.ToString();
    }

    public static byte[] StringToBytes(string param) => UTF8Encoding.GetBytes(param);

    public static void ResetList<T>(List<T>? list, int capacity)
    {
        if (list == null) return;
        list.Clear();
        // Only grows the list. Clear keeps the old storage, so a list that is already large enough
        // is not reallocated.
        if (list.Capacity < capacity) list.Capacity = capacity;
    }

    public static int RandomSign() => _signArr[Random.Shared.Next(2)];

    /// <summary>
    /// Math.Clamp throws when min is above max, so reversed bounds are swapped: 12 with bounds 10
    /// and 0 gives 10. The vector version does this for each axis separately.
    /// </summary>
    public static float Clamp(float value, float min, float max) =>
        min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);

    public static Vector3 Clamp(Vector3 value, Vector3 min, Vector3 max) =>
        new(Clamp(value.X, min.X, max.X), Clamp(value.Y, min.Y, max.Y), Clamp(value.Z, min.Z, max.Z));

    public static float[] ConverStrToFloatArr(string? str, string seperator)
    {
        if (string.IsNullOrEmpty(str)) return _defaultFloatArr;
        // Each character of seperator splits by itself, not the string as a whole. Empty entries
        // are dropped, so positions can shift: "1,,3" gives two numbers. A part that is not a
        // number becomes 0 and keeps its place.
        var parts = str.Split(seperator.ToCharArray(), StringSplitOptions.RemoveEmptyEntries);
        var r = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            r[i] = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
        return r;
    }

    public static void WriteFile(string filePath, string? text)
    {
        // Null leaves an existing file untouched, while an empty text replaces it with an empty
        // file. The encoder adds no byte order mark.
        if (text == null) return;
        WriteFile(filePath, UTF8Encoding.GetBytes(text));
    }

    public static void WriteFile(string filePath, byte[]? bytes)
    {
        if (bytes == null) return;
        // The path is made absolute first so that a bare file name also has a directory. The
        // directory must exist before the write, which does not create it.
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) CreateDirectory(dir);
        File.WriteAllBytes(filePath, bytes);
    }

    /// <summary>
    /// The tolerance is absolute, not relative to the size of the values: 1 and 1.0005 count as
    /// equal, 1 and 1.002 do not.
    /// </summary>
    public static bool IsFloatEqual(float a, float b) => Math.Abs(a - b) < 0.001f;
}
