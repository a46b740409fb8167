/*
 * Checks the table of shader names, the cache that turns names into ids, the handler that writes
 * global values, and the table of property types. Names go in through the project's classes and
 * are read back through Shader, often with the literal string, so a changed spelling on either
 * side shows up. Shader globals are static and are cleared in Dispose. The last test follows the
 * type table from a packed bundle to a component that refers to it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Game;
using Vitrel;

namespace Client.Tests.SceneRender;

public sealed class ShaderPropertyNameTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose()
    {
        Shader.ClearGlobals();
        world.Dispose();
    }

    [Fact]
    public void TheExtraLightNamesAreBuiltFromTheirPrefixes()
    {
        Assert.Equal(4, ShaderPropertyName.MaxAdditionLightCount);
        Assert.Equal(["QRN_GAdditionLightColor0", "QRN_GAdditionLightColor1", "QRN_GAdditionLightColor2", "QRN_GAdditionLightColor3"],
            ShaderPropertyName.additionLightColorPropertyNames);
        Assert.Equal("QRN_ADDITION_LIGHT3", ShaderPropertyName.additionLightLightKeyworlds[3]);
        // Below the limit of 4 the getter returns the string stored in the array, not a new one.
        Assert.Same(ShaderPropertyName.additionLightDirPropertyNames[2], ShaderPropertyName.GetAdditionLightDir(2));
        // Index 4 lies just past the array, so the name is built from its prefix instead; 7 works
        // likewise, and only a negative index throws.
        Assert.Equal("QRN_GAdditionLightDir4", ShaderPropertyName.GetAdditionLightDir(4));
        Assert.Equal("QRN_GAdditionLightColor7", ShaderPropertyName.GetAdditionLightColor(7));
        Assert.Equal("QRN_ADDITION_LIGHT1", ShaderPropertyName.GetAdditionLightKeyworld(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShaderPropertyName.GetAdditionLightColor(-1));
    }

    [Fact]
    public void TheTableKeepsEveryNameAsTheShadersSpellIt()
    {
        // Collects the string fields by reflection, which leaves out the arrays and the light
        // count. Reading with a null target works because the fields belong to the class and not
        // to an instance.
        var fields = typeof(ShaderPropertyName).GetFields().Where(f => f.FieldType == typeof(string)).ToDictionary(f => f.Name, f => (string)f.GetValue(null)!);
        // Adding or removing a name changes this count, so it has to be updated along with the
        // table.
        Assert.Equal(37, fields.Count);
        Assert.Equal("glstate_lightmodel_ambient", fields["BUILTIN_AMBIENT_COLOR"]);
        // The odd spelling is in the field name only; the value has to match the shader letter for
        // letter, and so does CUBMAP below.
        Assert.Equal("QRN_GShadowViewProjectionMatrix", fields["SHADOW_VIEW_PROJECTIOIN_MATRIX_G"]);
        Assert.Equal("QRN_CUSTOM_REFL_CUBMAP", fields["KW_REFLECTION_CUBEMAP_CUSTOM"]);
        // Built-in names and REFLECTION_CUBEMAP_CUSTOM are exempt from the QRN_ prefix.
        Assert.All(fields.Where(f => !f.Key.StartsWith("BUILTIN_") && f.Key != "REFLECTION_CUBEMAP_CUSTOM"), f => Assert.StartsWith("QRN_", f.Value));
    }

    [Fact]
    public void IdsAreAskedOnceAndAgreeWithTheRenderer()
    {
        // The lookup is static and keeps its entries between tests, so the first check holds only
        // while no other code asks for this name.
        const string name = "QRN_TestOnlyProperty";
        Assert.False(ShaderPropertyIds.lookup.ContainsKey(name));
        int id = ShaderPropertyIds.Get(name);
        Assert.Equal(id, ShaderPropertyIds.Get(name));
        // The cached id must be the renderer's own, since ids are passed straight to property
        // blocks.
        Assert.Equal(Shader.PropertyToID(name), id);
        Assert.Single(ShaderPropertyIds.lookup, kv => kv.Key == name);
        Assert.Throws<ArgumentNullException>(() => ShaderPropertyIds.Get(null!));
    }

    [Fact]
    public void GlobalSettersReachTheRenderersGlobalsAndKeywordsGoByName()
    {
        var tex = new Texture2D(1, 1);
        ShaderParamHandler.SetGlobalFloat(ShaderPropertyName.SHADOW_STRENGTH_G, 0.7f);
        ShaderParamHandler.SetGlobalColor(ShaderPropertyName.BUILTIN_LIGHT_COLOR0, Color.Red);
        ShaderParamHandler.SetGlobalVector(ShaderPropertyName.GetAdditionLightDir(0), new Vector4(1, 2, 3, 0));
        ShaderParamHandler.SetGlobalMatrix(ShaderPropertyName.SHADOW_VIEW_PROJECTIOIN_MATRIX_G, Matrix4x4.CreateScale(2));
        ShaderParamHandler.SetGlobalTexture(ShaderPropertyName.SHADOW_MAP_G, tex);
        ShaderParamHandler.EnableKeyword(ShaderPropertyName.KW_SHADOW_ON, true);

        // Read back by literal name, which checks the constant and the setter together.
        Assert.Equal(0.7f, Shader.GetGlobalFloat("QRN_GShadowStrength"));
        Assert.Equal(Color.Red, Shader.GetGlobalColor("_LightColor0"));
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("QRN_GAdditionLightDir0"));
        // A uniform scale of 2 puts 2 in M11.
        Assert.Equal(2f, Shader.GetGlobalMatrix("QRN_GShadowViewProjectionMatrix").M11);
        Assert.Same(tex, Shader.GetGlobalTexture("QRN_GShadowMap"));
        Assert.True(Shader.IsKeywordEnabled("QRN_SHADOW_ON"));
        // The second argument chooses the state, so the same call also switches the keyword off.
        ShaderParamHandler.EnableKeyword(ShaderPropertyName.KW_SHADOW_ON, false);
        Assert.False(Shader.IsKeywordEnabled("QRN_SHADOW_ON"));
    }

    [Fact]
    public void PropertyTypesComeFromTheScenesTableAndMissingOnesAreLogged()
    {
        var go = new GameObject("types");
        var holder = go.AddComponent<ShaderPropertyType>();
        holder.data = new ShaderPropertyTypeData();
        holder.data.data["_MainTex"] = ShaderPropertyType.Type.Texture;
        // An entry stored as None gives the same answer as a missing one.
        holder.data.data["_Off"] = ShaderPropertyType.Type.None;

        // The static lookup finds the table through the component placed in the scene above.
        Assert.Equal(ShaderPropertyType.Type.Texture, ShaderPropertyType.GetPropertyType("_MainTex"));
        Assert.Empty(world.Errors);
        Assert.Equal(ShaderPropertyType.Type.None, ShaderPropertyType.GetPropertyType("_Missing"));
        Assert.Equal(ShaderPropertyType.Type.None, ShaderPropertyType.GetPropertyType("_Off"));
        // Both the missing name and the one stored as None are logged, in the order they were
        // asked; the name that was found is not.
        Assert.Equal(["ShaderPropertyType:GetPropertyType GetERROR name=_Missing", "ShaderPropertyType:GetPropertyType GetERROR name=_Off"], world.Errors);
        // Asking the table itself for an unknown key returns None and does not throw.
        Assert.Equal(ShaderPropertyType.Type.None, holder.data.getType("_Missing"));
    }

    [Fact]
    public void TheTypeTableIsADataAssetOfABundleThatTheComponentReferences()
    {
        // The component type has to be allowed before a prefab naming it can be loaded.
        Engine.Serialization.AuthoredTypes.Allow(typeof(ShaderPropertyType).Assembly);
        var pack = new ContentBuilder.PackInput { Version = "1" };
        // Keys and values are parallel lists, so _Glow, second in one, is Float, second in the
        // other. The prefab points to the table by bundle and asset path instead of holding a
        // copy.
        pack.AddBundle("shaders")
            .Add("shaders/PropertyTypes.asset", """
                {"formatVersion": 1, "type": "Game.ShaderPropertyTypeData", "fields": {"data": {"_keys": ["_MainTex", "_Glow"], "_values": ["Texture", "Float"]}}}
                """)
            .Add("shaders/Types.prefab", """
                {"formatVersion": 1, "objects": [{"id": 1, "name": "Types", "components": [
                  {"id": 2, "type": "Game.ShaderPropertyType", "fields": {"data": {"$bundle": "shaders", "$asset": "shaders/PropertyTypes.asset"}}}]}]}
                """);
        using var temp = new TestKit.TempFolder();
        var build = ContentBuilder.PackBuilder.Build(pack, temp["out"]);
        // The packed content starts at ByteOffset within the file, so the loader needs that
        // offset.
        var bundle = Engine.Content.AssetBundle.LoadFromFile(build["shaders"].PackedPath, 0, (ulong)build.ByteOffset)!;
        try
        {
            var table = bundle.LoadAsset<ShaderPropertyTypeData>("shaders/PropertyTypes.asset");
            Assert.NotNull(table);
            var holder = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("shaders/Types.prefab")!).GetComponent<ShaderPropertyType>()!;
            // The reference resolves to the object already loaded, so one table serves both the
            // component and direct loads.
            Assert.Same(table, holder.data);
            Assert.Equal(ShaderPropertyType.Type.Float, ShaderPropertyType.GetPropertyType("_Glow"));
            Assert.Equal(ShaderPropertyType.Type.Texture, holder.data!.getType("_MainTex"));
            Assert.Empty(world.Errors);
        }
        finally
        {
            // Runs before the temporary folder is disposed, because the using declaration ends
            // only with the method.
            bundle.Unload(true);
        }
    }
}
