{
  "name": "World/Scenery",
  "renderQueue": 2000,
  "tags": {},
  "properties": [
    {
      "name": "_Color",
      "type": "Color",
      "default": [
        1,
        1,
        1,
        1
      ]
    }
  ],
  "keywords": [
    "INSTANCING_ON"
  ],
  "passes": [
    {
      "name": "Forward",
      "tags": {
        "LightMode": "UniversalForward"
      },
      "vertex": "#version 330\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\nin vec3 vertexNormal;\n#ifdef INSTANCING_ON\nin mat4 instanceTransform;\nuniform vec4 _LightmapST[120];\n#else\nuniform mat4 _ObjectToWorld;\nuniform vec4 _LightmapST;\n#endif\nuniform mat4 _MatrixVP;\nout vec2 fragLightmapCoord;\nout vec3 fragNormal;\nvoid main()\n{\n#ifdef INSTANCING_ON\n    mat4 model = instanceTransform;\n    vec4 lightmapST = _LightmapST[gl_InstanceID];\n#else\n    mat4 model = _ObjectToWorld;\n    vec4 lightmapST = _LightmapST;\n#endif\n    fragLightmapCoord = vertexTexCoord * lightmapST.xy \u002B lightmapST.zw;\n    fragNormal = normalize(mat3(model) * vertexNormal);\n    gl_Position = _MatrixVP * (model * vec4(vertexPosition, 1.0));\n}",
      "fragment": "#version 330\nin vec2 fragLightmapCoord;\nin vec3 fragNormal;\nuniform vec4 _Color;\n#ifdef LIGHTMAP_ON\nuniform sampler2D _Lightmap;\n#endif\nout vec4 finalColor;\nvoid main()\n{\n    vec3 color = _Color.rgb * (0.75 \u002B 0.25 * max(dot(normalize(fragNormal), normalize(vec3(0.3, 1.0, -0.4))), 0.0));\n#ifdef LIGHTMAP_ON\n    color *= texture(_Lightmap, fragLightmapCoord).rgb;\n#endif\n    finalColor = vec4(color, 1.0);\n}",
      "srcBlend": 1,
      "dstBlend": 0,
      "zWrite": 1,
      "zTest": 4,
      "cull": 0
    },
    {
      "name": "ShadowCaster",
      "tags": {
        "LightMode": "ShadowCaster"
      },
      "vertex": "#version 330\nin vec3 vertexPosition;\nin vec2 vertexTexCoord;\nin vec3 vertexNormal;\n#ifdef INSTANCING_ON\nin mat4 instanceTransform;\nuniform vec4 _LightmapST[120];\n#else\nuniform mat4 _ObjectToWorld;\nuniform vec4 _LightmapST;\n#endif\nuniform mat4 _MatrixVP;\nout vec2 fragLightmapCoord;\nout vec3 fragNormal;\nvoid main()\n{\n#ifdef INSTANCING_ON\n    mat4 model = instanceTransform;\n    vec4 lightmapST = _LightmapST[gl_InstanceID];\n#else\n    mat4 model = _ObjectToWorld;\n    vec4 lightmapST = _LightmapST;\n#endif\n    fragLightmapCoord = vertexTexCoord * lightmapST.xy \u002B lightmapST.zw;\n    fragNormal = normalize(mat3(model) * vertexNormal);\n    gl_Position = _MatrixVP * (model * vec4(vertexPosition, 1.0));\n}",
      "fragment": "#version 330\nout vec4 finalColor;\nvoid main()\n{\n    finalColor = vec4(1.0);\n}",
      "srcBlend": 1,
      "dstBlend": 0,
      "zWrite": 1,
      "zTest": 4,
      "cull": 0
    }
  ]
}