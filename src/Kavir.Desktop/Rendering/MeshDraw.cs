using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Draws many meshes with one shader the way raylib's DrawMesh does, without switching the shader off and on and
/// unbinding textures after every mesh: on a software rasteriser each of those switches costs a revalidation of
/// the pipeline. Call <see cref="Begin"/>, any number of <see cref="Draw"/>, then <see cref="End"/>, inside a
/// 3D mode (the view and projection are raylib's current ones).
/// </summary>
public unsafe sealed class MeshDraw
{
    Shader shader;
    Matrix4x4 view, projection;
    bool active;

    public void Begin(Shader shader)
    {
        this.shader = shader;
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        Rlgl.EnableShader(shader.Id);
        // Meshes without vertex colours read this white.
        var white = new Vector4(1, 1, 1, 1);
        var colorLoc = Loc(ShaderLocationIndex.VertexColor);
        if (colorLoc != -1) Rlgl.SetVertexAttributeDefault(colorLoc, &white, (int)ShaderAttributeDataType.Vec4, 4);
        var sampler = Loc(ShaderLocationIndex.MapAlbedo);
        var slot = 0;
        if (sampler != -1) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        active = true;
    }

    int Loc(ShaderLocationIndex i) => shader.Locs[(int)i];

    /// <summary>Sets the colour the shader multiplies by (colDiffuse) and the picture on slot 0.</summary>
    public void Surface(Color color, Texture2D texture)
    {
        var loc = Loc(ShaderLocationIndex.ColorDiffuse);
        if (loc != -1)
        {
            var c = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            Rlgl.SetUniform(loc, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        // Bound every time: an upload between draws may have changed the binding (the driver skips a rebind of
        // the same texture).
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
    }

    /// <summary>One mesh with a model matrix in raylib's layout.</summary>
    public void Draw(RMesh mesh, Matrix4x4 model)
    {
        if (!active) throw new InvalidOperationException("MeshDraw.Begin was not called.");
        model = Raymath.MatrixMultiply(model, Rlgl.GetMatrixTransform());
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
        var l = Loc(ShaderLocationIndex.MatrixModel);
        if (l != -1) Rlgl.SetUniformMatrix(l, model);
        l = Loc(ShaderLocationIndex.MatrixNormal);
        if (l != -1) Rlgl.SetUniformMatrix(l, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        l = Loc(ShaderLocationIndex.MatrixMvp);
        if (l != -1) Rlgl.SetUniformMatrix(l, mvp);
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) throw new InvalidOperationException("Meshes need vertex array objects (OpenGL 3.3).");
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    public void End()
    {
        if (!active) return;
        active = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
