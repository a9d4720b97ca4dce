#pragma shader Player/Image
#pragma keywords SATURATION BLEND_DARKEN BLEND_MULTIPLY BLEND_COLOR_BURN BLEND_LINEAR_BURN BLEND_LIGHTEN BLEND_COLOR_DODGE BLEND_OVERLAY BLEND_OVERLAY2 BLEND_SOFT_LIGHT BLEND_SOFT_LIGHT2 BLEND_HARD_LIGHT BLEND_HARD_LIGHT2 BLEND_VIVID_LIGHT BLEND_VIVID_LIGHT2 BLEND_LINEAR_LIGHT BLEND_LINEAR_LIGHT2
#pragma property _Color color 1 1 1 1
#pragma property _Saturation float 1
#pragma property _SrcBlend int 5
#pragma property _DstBlend int 10
#pragma property _BlendOp int 0
#pragma property _MainTex texture white
// Image and colour rectangles. Each blend keyword shapes the output for the blend state its mode sets:
//   no keyword     SrcAlpha, OneMinusSrcAlpha (normal) or SrcAlpha, One (linear dodge)
//   MULTIPLY       premultiplied colour: DstColor, OneMinusSrcAlpha gives multiply, One, OneMinusSrcColor screen
//   DARKEN         colour lifted towards white by the transparency, for One, One, Min
//   LIGHTEN        premultiplied colour, for One, One, Max
// The burn, dodge and light modes need values outside 0..1 or the backdrop in the shader, which
// 8-bit targets with fixed blending cannot give; their keywords draw the premultiplied colour.
--- fragment
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Saturation;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord) * fragColor * _Color;
#ifdef SATURATION
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    c.rgb = mix(vec3(grey), c.rgb, _Saturation);
#endif
#if defined(BLEND_DARKEN)
    finalColor = vec4(mix(vec3(1.0), c.rgb, c.a), c.a);
#elif defined(BLEND_MULTIPLY) || defined(BLEND_LIGHTEN)
    finalColor = vec4(c.rgb * c.a, c.a);
#elif defined(BLEND_COLOR_BURN) || defined(BLEND_LINEAR_BURN) || defined(BLEND_COLOR_DODGE) || defined(BLEND_OVERLAY) || defined(BLEND_OVERLAY2) || defined(BLEND_SOFT_LIGHT) || defined(BLEND_SOFT_LIGHT2) || defined(BLEND_HARD_LIGHT) || defined(BLEND_HARD_LIGHT2) || defined(BLEND_VIVID_LIGHT) || defined(BLEND_VIVID_LIGHT2) || defined(BLEND_LINEAR_LIGHT) || defined(BLEND_LINEAR_LIGHT2)
    finalColor = vec4(c.rgb * c.a, c.a);
#else
    finalColor = c;
#endif
}
