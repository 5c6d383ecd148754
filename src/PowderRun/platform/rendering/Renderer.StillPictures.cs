namespace PowderRun.Platform.Rendering;

/// <summary>
/// Kept pictures: a camera whose ingredients are the same as when it last drew keeps that picture
/// instead of drawing it again (the menus stand still over an unchanging world).
/// </summary>
internal static partial class Renderer
{
    /// <summary>
    /// Fingerprints <paramref name="cam"/> for this frame and sets <see cref="Camera.keepsPicture"/>;
    /// returns whether everything but the light and the clock is as when it last drew.
    /// </summary>
    static bool decideKeep(Camera cam, int w, int h, Camera? main)
    {
        // a camera on the move draws anyway: its scene is fingerprinted only once it holds still
        ulong view = viewSignatureOf(cam, w, h);
        if (view != cam.viewSignature || cam.drawnCount == 0)
        {
            cam.viewSignature = view;
            cam.pictureSignature = 0;
            cam.pendingLighting = 0;
            cam.keepsPicture = false;
            return false;
        }
        ulong sig = pictureSignatureOf(cam, view, main, out ulong lighting, out bool timeAnimated);
        bool same = sig == cam.pictureSignature;
        if (cam.targetTexture != null) same &= cam.targetTexture.isCreated && cam.targetTexture.contentVersion == cam.targetVersionDrawn;
        int every = cam.stillRedrawFrames;
        bool unchanged = lighting == cam.lightingSignature && !timeAnimated;
        cam.keepsPicture = same && every >= 0 && (unchanged || (every > 0 && cam.framesSinceDrawn + 1 < every));
        cam.pictureSignature = sig;
        cam.pendingLighting = lighting;
        return same;
    }

    /// <summary>The camera's own part: view, projection, output size, layers, clearing, order and target.</summary>
    static ulong viewSignatureOf(Camera cam, int w, int h)
    {
        ulong s = Fingerprint.START;
        s = Fingerprint.mix(s, cam.transform.localToWorldMatrix);
        s = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(s, cam.fieldOfView), cam.nearClipPlane), cam.farClipPlane), cam.orthographic ? cam.orthographicSize : -1f);
        s = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(s, (uint)w), (uint)h), (uint)cam.cullingMask), (uint)cam.clearFlags);
        return Fingerprint.mix(Fingerprint.mix(s, cam.depth), cam.targetTexture);
    }

    /// <summary>
    /// Fingerprints of what a camera's picture is made of, starting from its <paramref name="view"/> part. The returned one adds the camera's post-processing, the main camera and the light's shadow
    /// settings when shadows may be cast, and every renderer it sees or that may cast a shadow into it
    /// (mesh and its version and bounds, place, shadow flags, material with its shader and textures).
    /// <paramref name="lighting"/> covers what the time of day moves: the background, the light and every
    /// shader global but the clock and the per-camera ones. <paramref name="timeAnimated"/> tells whether
    /// a shader in the picture reads the clock, so the picture moves even with equal fingerprints.
    /// </summary>
    static ulong pictureSignatureOf(Camera cam, ulong view, Camera? main, out ulong lighting, out bool timeAnimated)
    {
        ulong s = view;
        var post = cam.postProcessMaterial;
        timeAnimated = false;
        if (post != null) { s = post.stamp(s); timeAnimated |= post.shader.readsTime; }
        else s = Fingerprint.mix(s, 0u);

        // the shadow map follows the main camera and the light; its casters are the main camera's layers
        var light = Light.active;
        bool shadows = main != null && light != null && light.shadows != LightShadows.None && RenderSettings.shadowsEnabled
                       && light.shadowStrength > 0f && light.shadowDistance > 0f;
        s = Fingerprint.mix(s, shadows ? 1u : 0u);
        if (shadows)
        {
            s = Fingerprint.mix(s, main!.transform.localToWorldMatrix);
            s = Fingerprint.mix(Fingerprint.mix(s, light!.transform.rotation.X), light.transform.rotation.Y);
            s = Fingerprint.mix(Fingerprint.mix(s, light.transform.rotation.Z), light.transform.rotation.W);
            s = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(s, light.shadowStrength), light.shadowDistance), light.shadowBias);
            s = Fingerprint.mix(Fingerprint.mix(s, (uint)light.shadowResolution), (uint)light.shadows);
        }
        else if (main != null && main != cam)
        {
            // the terrain's rise-in band follows the main camera in every view
            s = Fingerprint.mix(s, main.transform.localToWorldMatrix);
        }

        int mask = cam.cullingMask, casterMask = shadows ? main!.cullingMask : 0;
        if ((mask | casterMask) != 0)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var mat = r.material;
                var mesh = r.mesh;
                if (mat == null || mesh == null) continue;
                int layerBit = 1 << (r.sceneObject.layer & 31);
                bool seen = (mask & layerBit) != 0;
                if (!seen && !(r.castShadows && (casterMask & layerBit) != 0)) continue;
                s = Fingerprint.mix(Fingerprint.mix(s, r), (seen ? 1u : 0u) | (r.castShadows ? 2u : 0u) | (r.receiveShadows ? 4u : 0u));
                s = Fingerprint.mix(Fingerprint.mix(s, mesh), (uint)mesh.version);
                s = Fingerprint.mix(Fingerprint.mix(s, mesh.bounds.center), mesh.bounds.size);
                s = mat.stamp(s);
                s = Fingerprint.mix(s, r.transform.localToWorldMatrix);
                if (seen) timeAnimated |= mat.shader.readsTime;
            }
        }

        ulong l = Fingerprint.START;
        l = Fingerprint.mix(l, cam.backgroundColor);
        if (cam.clearFlags == CameraClearFlags.Skybox)
        {
            var bg = cam.backgroundMaterial ?? RenderSettings.skybox;
            if (bg != null) { l = bg.stamp(l); timeAnimated |= bg.shader.readsTime; }
        }
        for (int i = 0; i < ShaderGlobals.count; i++)
        {
            var e = ShaderGlobals.at(i);
            if (perPictureGlobal(e.name)) continue;
            switch (e.kind)
            {
                case ShaderGlobals.Kind.Float: l = Fingerprint.mix(l, e.f); break;
                case ShaderGlobals.Kind.Vector: l = Fingerprint.mix(l, e.v); break;
                case ShaderGlobals.Kind.Matrix: l = Fingerprint.mix(l, e.m); break;
                default:
                    l = Fingerprint.mix(l, (uint)e.arrayCount);
                    for (int k = 0; k < e.arrayCount; k++) l = Fingerprint.mix(l, e.array[k]);
                    break;
            }
        }
        lighting = l;
        return s;
    }

    /// <summary>Globals that follow from the camera, the clock or the shadow pass (set while drawing), not from the scene.</summary>
    static bool perPictureGlobal(string name) =>
        name is "_Time" or "_WorldSpaceCameraPos" or "_ScreenParams" or "_ShadowMatrix" or "_ShadowParams";
}
