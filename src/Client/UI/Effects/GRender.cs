/*
 * Builds a render rig as a child of a raw image and fills it with an effect from the object pool.
 * The static AddProjectObj is the way in: Create places the rig and sets up its cameras, textures
 * and material, then the instance AddProjectObj asks the pool for the effect and hangs it under
 * one camera when it arrives. ClearChildren takes the effect out and destroys the rig, and
 * OnDestroy releases what the rig made.
 */
using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// Shows a pooled effect inside a raw image: an off-screen rig of two cameras renders the same
/// effect on a black and on a white background into two textures; the image shows the white
/// one through "UI/GRenderShader", which also receives the black one and recovers the effect's
/// coverage from the difference.
/// </summary>
public sealed class GRender : MonoBehaviour
{
    public const string ShaderName = "UI/GRenderShader";

    public RenderToTexture? m_BlackCamera;
    public RenderToTexture? m_WhiteCamera;
    public float m_OrthographicSize = 3.2f;
    public Vector2 m_TextureSize;
    public RenderTexture? m_BlackTexture;
    public RenderTexture? m_WhiteTexture;
    public Material? m_Material;
    public RawImage? m_Image;
    public string effName = "";
    public GameObject? eff;

    /// <summary>
    /// Spaces the rigs out: it grows by one per rig and ClearChildren does not lower it, so after a
    /// reset the first rig gets x = 20000 and the second 30000.
    /// </summary>
    public static int countEff = 1;
    /// <summary>
    /// The first rig set up since the client reset; later rigs do not replace it.
    /// </summary>
    public static GRender? instance;

    static GRender() => ClientStatics.RegisterReset(() => { countEff = 1; instance = null; });

    public float orthographicSize { get => m_OrthographicSize; set => ChangeCameraSize(value); }

    /// <summary>
    /// Takes effect only once the material exists; a value set earlier is dropped.
    /// </summary>
    public bool grey { set { if (m_Material != null) m_Material.SetFloat("_Grey", value ? 1 : 0); } }

    public Vector3 Center => transform.position;

    /// <summary>Shows the pooled effect <paramref name="nameShowObj"/> in <paramref name="img"/>; an image holds one rig.</summary>
    public static void AddProjectObj(RawImage img, string nameShowObj, Action<GameObject>? act, bool isWhiteCamera, bool ClearChildren)
    {
        if (img == null) return;
        if (ClearChildren) GRender.ClearChildren(img, true);
        // Any child blocks a new rig, not just an earlier rig, and act is then not called.
        if (img.transform.childCount > 0)
        {
            LogUtils.Log("loaded-->" + nameShowObj);
            return;
        }
        // The size is read once here; the textures do not follow a later resize of the image.
        var size = img.rectTransform.rect.size;
        countEff++;
        var pos = countEff * new Vector3(10000, 0, 0);
        var rig = Create(pos, size, img);
        rig.AddProjectObj(nameShowObj, new Vector3(0, 0, 100), isWhiteCamera, act);
    }

    /// <summary>Removes the rig under the image; its effect goes back to the pool or is destroyed.</summary>
    public static void ClearChildren(RawImage img, bool giveBack)
    {
        if (img == null) return;
        var rig = img.GetComponent<GRender>() ?? img.GetComponentInChildren<GRender>(true);
        if (rig == null) return;
        // The effect is dealt with before the rig is destroyed, because it hangs under one of the
        // rig's cameras.
        if (giveBack)
        {
            if (!string.IsNullOrEmpty(rig.effName) && Alive(rig.eff))
            {
                rig.eff!.SetActive(false);
                ObjPoolMgr.Instance.GiveBack(rig.effName, rig.eff);
            }
        }
        else if (Alive(rig.eff))
        {
            rig.eff!.SetActive(false);
            Destroy(rig.eff);
        }
        rig.eff = null;
        // Detaching lowers the image's child count, which AddProjectObj checks right after
        // clearing.
        rig.transform.SetParent(null);
        Destroy(rig.gameObject);
    }

    /// <summary>
    /// Restarts only the spacing; instance keeps its rig.
    /// </summary>
    public static void Reset() => countEff = 1;

    public static GRender Create(Vector3 pos, Vector2 size, RawImage img)
    {
        var go = new GameObject("GRender");
        go.transform.SetParent(img.transform);
        go.transform.localPosition = pos;
        var rig = go.AddComponent<GRender>();
        rig.m_TextureSize = size;
        rig.m_Image = img;
        // Needs the size and image set above, and runs now so that the cameras exist when the pool
        // delivers the effect.
        rig.SetUpRig();
        return rig;
    }

    protected override void Start() => SetUpRig();

    /// <summary>
    /// Runs from Create and again from Start; each part is made only if missing, so the second run
    /// just reassigns the same ones. Textures come before the material, which binds them only when
    /// it is created.
    /// </summary>
    public void SetUpRig()
    {
        instance ??= this;
        m_BlackCamera ??= CreateCamera("Black Camera", Color.black);
        m_WhiteCamera ??= CreateCamera("White Camera", Color.white);
        m_BlackTexture ??= CreateTexture();
        m_WhiteTexture ??= CreateTexture();
        m_BlackCamera.targetTexture = m_BlackTexture;
        m_WhiteCamera.targetTexture = m_WhiteTexture;
        m_Material ??= CreateMaterial();
        AddImage(m_Image);
    }

    /// <summary>Loads the effect into the rig, under the chosen camera; both cameras render it.</summary>
    public void AddProjectObj(string name, Vector3 local, bool isWhiteCamera, Action<GameObject>? act)
    {
        effName = name;
        ObjPoolMgr.Instance.GetObjEff(name, go =>
        {
            eff = go;
            go.SetActive(true);
            var cam = isWhiteCamera ? m_WhiteCamera : m_BlackCamera;
            // The rig may have been cleared while the effect was loading; the effect is then
            // destroyed and act is not called.
            if (cam == null || !Alive(cam))
            {
                Destroy(go);
                return;
            }
            go.transform.SetParent(cam.transform);
            // The other camera looks at the same effect.
            var other = isWhiteCamera ? m_BlackCamera : m_WhiteCamera;
            if (other != null) other.source = cam.gameObject;
            go.transform.localPosition = local;
            go.transform.localScale = Vector3.One;
            act?.Invoke(go);
        });
    }

    public RenderToTexture CreateCamera(string name, Color bgColor)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform);
        // Cancels out the z of 100 the effect gets under its camera: -100 + 100 puts it at the
        // rig's own depth, 100 units from the camera.
        go.transform.localPosition = new Vector3(0, 0, -100);
        var cam = go.AddComponent<RenderToTexture>();
        cam.backgroundColor = bgColor;
        cam.orthographicSize = m_OrthographicSize;
        cam.allowMSAA = false;
        cam.allowHDR = false;
        return cam;
    }

    public RenderTexture CreateTexture()
    {
        // Fractions are cut off and each side is at least 1, so an image of 120.8 by 0 gets a 120
        // by 1 texture.
        int w = Math.Max(1, (int)m_TextureSize.X), h = Math.Max(1, (int)m_TextureSize.Y);
        return new RenderTexture(w, h, "GRender") { Bilinear = true };
    }

    public Material CreateMaterial()
    {
        var m = new Material(ShaderName);
        if (m_WhiteTexture != null) m.SetTexture("_MainTex", m_WhiteTexture);
        if (m_BlackTexture != null) m.SetTexture("_BlackTex", m_BlackTexture);
        return m;
    }

    public void AddImage(RawImage? img)
    {
        if (img == null) return;
        img.texture = m_WhiteTexture;
        if (m_Material != null) img.material = m_Material;
    }

    public void ChangeCameraSize(float value)
    {
        // Stored as well, so that a camera created later starts with this size.
        m_OrthographicSize = value;
        if (m_BlackCamera != null) m_BlackCamera.orthographicSize = value;
        if (m_WhiteCamera != null) m_WhiteCamera.orthographicSize = value;
    }

    public void Hide() { }

    protected override void OnDestroy()
    {
        if (m_Material != null) Destroy(m_Material);
        if (m_BlackTexture != null) Destroy(m_BlackTexture);
        if (m_WhiteTexture != null) Destroy(m_WhiteTexture);
        // The cameras are children of the rig and may already be gone.
        if (m_BlackCamera != null && Alive(m_BlackCamera)) Destroy(m_BlackCamera.gameObject);
        if (m_WhiteCamera != null && Alive(m_WhiteCamera)) Destroy(m_WhiteCamera.gameObject);
    }
}
